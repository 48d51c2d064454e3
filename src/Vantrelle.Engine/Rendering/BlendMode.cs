/*
 * Two blending choices; Alpha is declared first, so it is the default value.
 */
using System.Numerics;
using Vantrelle.Engine.Core;

namespace Vantrelle.Engine.Rendering;

public enum BlendMode { Alpha, Additive }
