global using System.Numerics;
global using Sneakpaw.Engine;
global using Sneakpaw.Engine.Core;
global using Sneakpaw.Tests.Shared;
