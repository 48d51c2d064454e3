using Vantrelle.Engine.Core;

namespace Vantrelle;

/// <summary>Target of animation events, which call its methods by name.</summary>
public class CommonAnimEvents : Behaviour
{
    public void Destroy() => Destroy(gameObject);
}
