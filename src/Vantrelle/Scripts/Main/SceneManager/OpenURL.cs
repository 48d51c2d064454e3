using Vantrelle.Engine.Core;

namespace Vantrelle;

/// <summary>Button target that opens its link (http and https only).</summary>
public class OpenURL : Behaviour
{
    public string _url = "";

    public void onClickButton() => ShellLinks.Open(_url);
}
