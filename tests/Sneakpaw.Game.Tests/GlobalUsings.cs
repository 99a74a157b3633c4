global using System.Numerics;
global using Sneakpaw.Engine;
global using Sneakpaw.Engine.Core;
