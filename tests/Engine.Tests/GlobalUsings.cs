global using System.Numerics;
global using Xunit;
global using Corvath.Engine;
