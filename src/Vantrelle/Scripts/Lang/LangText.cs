using Vantrelle.Engine.Core;
using Vantrelle.Engine.UI;

namespace Vantrelle;

/// <summary>A label whose text is the language text of <see cref="Identifier"/>.</summary>
public class LangText : Behaviour
{
    public string Identifier = "";

    protected override void OnEnable()
    {
        if (LangResolver.IsEmpty) return;
        if (LangResolver.TryGetStored(Identifier, out var text)) SetText(text);
        else Debug.LogError(Identifier + " value not found");
    }

    internal void SetText(string text)
    {
        var label = GetComponent<Text>();
        if (label != null) label.text = text;
    }
}
