global using System.Numerics;
global using Hideaway.Engine;
global using Hideaway.Game.Profile;
global using Color = Hideaway.Engine.Color;
