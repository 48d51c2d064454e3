/*
 * Lets a caller choose between a force and an impulse.
 */
using System.Numerics;
using Vantrelle.Engine.Core;

namespace Vantrelle.Engine.Physics2D;

public enum ForceMode2D { Force, Impulse }
