global using System.Numerics;
global using Handheld.Engine;
global using Random = Handheld.Engine.Random;
