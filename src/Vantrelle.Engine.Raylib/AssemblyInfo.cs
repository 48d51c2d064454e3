namespace Vantrelle.Engine.Raylib;
