/*
 * Names the kinds of controller parameter; Float is the value of an unset type.
 */
using System.Numerics;
using Vantrelle.Engine.Core;

namespace Vantrelle.Engine.Animation;

public enum AnimatorControllerParameterType { Float, Int, Bool, Trigger }
