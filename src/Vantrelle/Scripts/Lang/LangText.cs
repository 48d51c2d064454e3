using Vantrelle.Engine.Core;
using Vantrelle.Engine.UI;

namespace Vantrelle;

/// <summary>A label whose text is the language text of <see cref="Identifier"/>.</summary>
public class LangText : Behaviour
{
    public string Identifier = "";

    protected override void OnEnable()
    {
        // A label made in code is enabled before it is given its key.
        if (LangResolver.IsEmpty || Identifier.Length == 0) return;
        if (LangResolver.TryGetStored(Identifier, out var text)) SetText(text);
        else LangResolver.LogMissingKey(Identifier);
    }

    internal void SetText(string text)
    {
        var label = GetComponent<Text>();
        if (label != null) label.text = text;
    }
}
