/*
 * Keeps the timeline's active tool as three flags and tints the matching tool buttons. The
 * timeline calls SetState from its buttons and number keys, and once while it sets itself up.
 */
using Vantrelle.Engine.Core;

namespace Vantrelle;

public partial class Timeline
{
    /// <summary>The active tool: exactly one flag is set.</summary>
    public class CurrentTimelineState
    {
        public bool selected = true;
        public bool tempoChange;
        public bool musicVolume;

        private static readonly Color Active = Color.white;
        private static readonly Color Inactive = new(0.5f, 0.5f, 0.5f, 1f);

        /// <summary>Switches tools while the song is stopped, and shows the active one.</summary>
        public void SetState(bool selected, bool tempoChange, bool musicVolume)
        {
            // While the song is not stopped the whole call is dropped, so flags and tints stay in
            // step.
            if (Conductor.instance != null && Conductor.instance.NotStopped()) return;
            this.selected = selected;
            this.tempoChange = tempoChange;
            this.musicVolume = musicVolume;
            // Without a timeline the flags are still stored and just the tinting is skipped.
            var t = instance;
            if (t == null) return;
            SetIconColor(t.SelectionsBTN, selected ? Active : Inactive);
            SetIconColor(t.TempoChangeBTN, tempoChange ? Active : Inactive);
            SetIconColor(t.MusicVolumeBTN, musicVolume ? Active : Inactive);
        }
    }
}
