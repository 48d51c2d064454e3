using Vantrelle.Engine.Core;

namespace Vantrelle;

/// <summary>The remix editor's shell, on the editor scene's start-up object.</summary>
public partial class Editor : Behaviour
{
    /// <summary>Called by the start-up once the game manager, camera rig and song clock exist.</summary>
    public virtual void Init()
    {
    }
}
