/*
 * Two filtering choices; Point is declared first, so it is the default value.
 */
using Vantrelle.Engine.Core;

namespace Vantrelle.Engine.Rendering;

public enum FilterMode { Point, Bilinear }
