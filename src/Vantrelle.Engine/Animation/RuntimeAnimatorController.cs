using System.Numerics;
using Vantrelle.Engine.Core;

namespace Vantrelle.Engine.Animation;

/// <summary>A character's state machine, built in code: parameters, states with clips or a 2D blend, transitions.</summary>
public class RuntimeAnimatorController : EngineObject
{
    public override string name { get; set; } = "";
}
