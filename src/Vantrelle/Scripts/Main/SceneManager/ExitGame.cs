using Vantrelle.Engine.Core;

namespace Vantrelle;

/// <summary>Button target that quits the app.</summary>
public class ExitGame : Behaviour
{
    public void exit() => Application.Quit();
}
