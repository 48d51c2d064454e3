/*
 * Offers two update modes, with Normal as the value of an unset field.
 */
using System.Reflection;
using Vantrelle.Engine.Core;
using Vantrelle.Engine.Rendering;

namespace Vantrelle.Engine.Animation;

public enum AnimatorUpdateMode { Normal, UnscaledTime }
