namespace Vantrelle;

/// <summary>An editor colour theme as read from its JSON: a name and twelve hexadecimal colours.</summary>
public class Theme
{
    public string name = "";
    public Properties properties = new();

    /// <summary>The theme's colours, in the order and under the keys of the theme files.</summary>
    public class Properties
    {
        public string TempoLayerCol = "";
        public string MusicLayerCol = "";
        public string Layer1Col = "";
        public string Layer2Col = "";
        public string Layer3Col = "";
        public string Layer4Col = "";
        public string EventSelectedCol = "";
        public string EventNormalCol = "";
        public string BeatMarkerCol = "";
        public string CurrentTimeMarkerCol = "";
        public string BoxSelectionCol = "";
        public string BoxSelectionOutlineCol = "";
    }
}
