/*
 * Lists the comparisons an AnimatorCondition can carry; If is the value of an unset mode.
 */
using System.Numerics;
using Vantrelle.Engine.Core;

namespace Vantrelle.Engine.Animation;

public enum AnimatorConditionMode { If, IfNot, Greater, Less, Equals, NotEqual }
