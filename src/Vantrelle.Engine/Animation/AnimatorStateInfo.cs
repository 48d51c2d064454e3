/*
 * Carries a state's names, hashes and timing as a value, which IsName tests by text rather than by
 * hash.
 */
using System.Numerics;
using Vantrelle.Engine.Core;

namespace Vantrelle.Engine.Animation;

public struct AnimatorStateInfo
{
    public string name;
    public int shortNameHash;
    public int fullPathHash;
    public float normalizedTime;
    public float length;
    public float speed;
    public bool loop;

    /// <summary>
    /// Accepts the bare or prefixed name without building a string. The length test stops prefix
    /// and suffix overlapping: for "Idle" it needs 11 + 4 = 15 characters.
    /// </summary>
    public bool IsName(string stateName) => stateName == name ||
        (stateName != null && stateName.Length == AnimatorState.BaseLayer.Length + (name?.Length ?? 0) &&
         stateName.StartsWith(AnimatorState.BaseLayer, StringComparison.Ordinal) && stateName.EndsWith(name ?? "", StringComparison.Ordinal));
}
