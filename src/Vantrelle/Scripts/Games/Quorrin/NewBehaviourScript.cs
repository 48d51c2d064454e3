using Vantrelle.Engine.Core;

namespace Vantrelle;

/// <summary>A marker on note effects; it does nothing.</summary>
public class NewBehaviourScript : Behaviour
{
}
