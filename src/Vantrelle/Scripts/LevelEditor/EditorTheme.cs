using System.Text.Json;
using Vantrelle.Engine.Core;
using Vantrelle.Engine.UI;
using Vantrelle.Orvane;

namespace Vantrelle;

/// <summary>
/// Reads the editor's colour theme when it wakes (before any editor view starts) and colours the track headers.
/// A theme that does not read falls back to the built-in one, so the editor always has its colours.
/// </summary>
public class EditorTheme : Behaviour
{
    public const string BuiltInKey = "Editor/Themes/Default";

    public TextAsset? ThemeTXT;
    public Image? layer;
    public Image? tempoLayer;
    public Image? musicLayer;

    /// <summary>The theme in use: the built-in one until an editor reads its own. Read only when first asked for, so a
    /// run that never opens the editor never parses it.</summary>
    public static Theme theme
    {
        get => current ??= BuiltIn();
        set => current = value;
    }

    private static Theme? current;

    // Parsed once per theme: every event object colours itself from these each frame.
    private static Color[] layerColors = Array.Empty<Color>();

    [ResetOnHostStart]
    private static void ResetStatics()
    {
        current = null;
        layerColors = Array.Empty<Color>();
    }

    protected override void Awake()
    {
        theme = Parse(ThemeTXT?.text, ThemeTXT?.name ?? "(none)");
        layerColors = Array.Empty<Color>();
    }

    /// <summary>The theme of <paramref name="json"/>, or the built-in theme with a logged error when it does not read.</summary>
    public static Theme Parse(string? json, string source)
    {
        string? problem = null;
        if (string.IsNullOrWhiteSpace(json)) problem = "it is empty";
        else
        {
            try
            {
                var read = JsonSerializer.Deserialize<Theme>(json, Options);
                if (read?.properties == null) problem = "it has no \"properties\"";
                else
                {
                    string? bad = FirstBadColour(read.properties);
                    if (bad == null) return read;
                    problem = $"its colour \"{bad}\" is no hexadecimal colour";
                }
            }
            catch (JsonException e)
            {
                problem = e.Message;
            }
        }
        Debug.LogError($"Editor theme \"{source}\" cannot be read ({problem}); the built-in theme is used.");
        return BuiltIn();
    }

    private static readonly JsonSerializerOptions Options = new() { IncludeFields = true };

    private static string? FirstBadColour(Theme.Properties p)
    {
        foreach (var (key, value) in Entries(p))
            if (!IsHex(value)) return key;
        return null;
    }

    private static bool IsHex(string? text)
    {
        if (text == null) return false;
        string h = text.Replace("0x", "", StringComparison.Ordinal).Replace("#", "", StringComparison.Ordinal);
        if (h.Length != 6 && h.Length != 8) return false;
        foreach (char c in h)
            if (!Uri.IsHexDigit(c)) return false;
        return true;
    }

    private static IEnumerable<(string, string)> Entries(Theme.Properties p)
    {
        yield return (nameof(p.TempoLayerCol), p.TempoLayerCol);
        yield return (nameof(p.MusicLayerCol), p.MusicLayerCol);
        yield return (nameof(p.Layer1Col), p.Layer1Col);
        yield return (nameof(p.Layer2Col), p.Layer2Col);
        yield return (nameof(p.Layer3Col), p.Layer3Col);
        yield return (nameof(p.Layer4Col), p.Layer4Col);
        yield return (nameof(p.EventSelectedCol), p.EventSelectedCol);
        yield return (nameof(p.EventNormalCol), p.EventNormalCol);
        yield return (nameof(p.BeatMarkerCol), p.BeatMarkerCol);
        yield return (nameof(p.CurrentTimeMarkerCol), p.CurrentTimeMarkerCol);
        yield return (nameof(p.BoxSelectionCol), p.BoxSelectionCol);
        yield return (nameof(p.BoxSelectionOutlineCol), p.BoxSelectionOutlineCol);
    }

    /// <summary>The theme shipped with the game; the same colours are kept in code for a missing file.</summary>
    public static Theme BuiltIn()
    {
        string? text = Resources.FindFile(BuiltInKey, ".json") is { } path ? SafeRead(path) : null;
        if (text != null)
        {
            try
            {
                var read = JsonSerializer.Deserialize<Theme>(text, Options);
                if (read?.properties != null && FirstBadColour(read.properties) == null) return read;
            }
            catch (JsonException)
            {
            }
        }
        return new Theme
        {
            name = "Default",
            properties = new Theme.Properties
            {
                TempoLayerCol = "FFA74A", MusicLayerCol = "4AD2FF",
                Layer1Col = "E0556B", Layer2Col = "5BC96B", Layer3Col = "4F8FE8", Layer4Col = "E8C24F",
                EventSelectedCol = "FFFFFF", EventNormalCol = "8C8FA3", BeatMarkerCol = "6A6D80",
                CurrentTimeMarkerCol = "FF4A4A", BoxSelectionCol = "4F8FE8", BoxSelectionOutlineCol = "9FC4FF",
            },
        };
    }

    private static string? SafeRead(string path)
    {
        try
        {
            return File.ReadAllText(path);
        }
        catch (IOException)
        {
            return null;
        }
    }

    /// <summary>The body colour of a track: the theme's colours for tracks 0 to 3, white for any other.</summary>
    public static Color LayerColor(int track)
    {
        if (layerColors.Length == 0)
        {
            var p = theme.properties;
            layerColors = new[] { Colors.Hex2RGB(p.Layer1Col), Colors.Hex2RGB(p.Layer2Col), Colors.Hex2RGB(p.Layer3Col), Colors.Hex2RGB(p.Layer4Col) };
        }
        return track >= 0 && track < layerColors.Length ? layerColors[track] : Color.white;
    }

    protected override void Start()
    {
        var p = theme.properties;
        if (tempoLayer != null)
        {
            tempoLayer.color = Colors.Hex2RGB(p.TempoLayerCol);
            Tooltip.AddTooltip(tempoLayer.gameObject, "Tempo Track");
        }
        if (musicLayer != null)
        {
            musicLayer.color = Colors.Hex2RGB(p.MusicLayerCol);
            Tooltip.AddTooltip(musicLayer.gameObject, "Music Volume Track");
        }
        if (layer == null) return;
        layer.gameObject.SetActive(false);
        var parent = layer.transform.parent;
        int count = Timeline.instance != null ? Timeline.instance.LayerCount : 4;
        for (int i = 0; i < count; i++)
        {
            var header = Instantiate(layer.gameObject, parent);
            header.name = "Track" + (i + 1);
            header.SetActive(true);
            string caption = string.Format(System.Globalization.CultureInfo.InvariantCulture, "Track {0}", i + 1);
            if (header.transform.childCount > 0 && header.transform.GetChild(0).GetComponent<Text>() is { } label) label.text = caption;
            if (header.GetComponent<Image>() is { } image) image.color = i < 4 ? LayerColor(i) : Color.white;
            Tooltip.AddTooltip(header, caption);
        }
        // The template stays as a hidden object without its picture.
        Destroy(layer);
    }
}
