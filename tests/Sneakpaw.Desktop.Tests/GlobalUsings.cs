global using Sneakpaw.Tests.Shared;
