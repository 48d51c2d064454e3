using Vantrelle.Engine.Core;
using Vantrelle.Engine.Physics2D;

namespace Vantrelle;

/// <summary>An area the avatar may not stand in (the pond): it is pushed out downward while inside.</summary>
public class ColliderTriggerCheck : Behaviour
{
    public const float PushDown = 2f;

    private void OnTriggerStay2D(Collider2D other)
    {
        if (other.gameObject.name != "MainCharacter") return;
        var avatar = other.gameObject.GetComponent<CharacterMainManager>()?.transform ?? other.transform;
        avatar.Translate(new System.Numerics.Vector3(0, -PushDown, 0));
    }
}
