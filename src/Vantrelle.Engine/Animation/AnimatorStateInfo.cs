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

    public bool IsName(string stateName) => stateName == name || stateName == "Base Layer." + name;
}
