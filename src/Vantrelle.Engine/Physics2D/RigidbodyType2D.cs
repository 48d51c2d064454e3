/*
 * Decides how Rigidbody2D steps a body: only Dynamic takes forces, Static ignores velocity.
 */
using System.Numerics;
using Vantrelle.Engine.Core;

namespace Vantrelle.Engine.Physics2D;

public enum RigidbodyType2D { Dynamic, Kinematic, Static }
