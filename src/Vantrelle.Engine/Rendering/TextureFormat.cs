/*
 * Names four pixel layouts, with RGBA32 as the zero default.
 */
using StbImageSharp;
using Vantrelle.Engine.Core;

namespace Vantrelle.Engine.Rendering;

public enum TextureFormat { RGBA32, ARGB32, RGB24, Alpha8 }
