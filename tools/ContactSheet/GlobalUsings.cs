global using System.Numerics;
global using Hideaway.Engine;
global using Color = Hideaway.Engine.Color;
