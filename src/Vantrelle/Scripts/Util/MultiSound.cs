/*
 * Plays a list of named sounds through Jukebox as Conductor's song position reaches their beats.
 * Play builds the object and copies the array into its list; Update then walks that list with
 * index, which only moves forward, and destroys the object once the last entry's beat is reached
 * or if the list is empty. While there is no Conductor, Update waits and nothing is removed.
 */
using Vantrelle.Engine.Core;

namespace Vantrelle;

/// <summary>A list of sounds on beats, played as the song reaches each; removes itself after the last.</summary>
public class MultiSound : Behaviour
{
    private float startBeat;
    private int index;
    private bool game;
    public List<Sound> sounds = new();

    public class Sound
    {
        public string name;
        public float beat;

        public Sound(string name, float beat)
        {
            this.name = name;
            this.beat = beat;
        }
    }

    public static MultiSound Play(Sound[] snds, bool game = false)
    {
        var go = new GameObject("MultiSound");
        var ms = go.AddComponent<MultiSound>();
        ms.sounds = new List<Sound>(snds);
        ms.startBeat = snds.Length > 0 ? snds[0].beat : 0f;
        ms.game = game;
        GameManager.instance?.SoundObjects.Add(go);
        return ms;
    }

    public float StartBeat => startBeat;

    protected override void Update()
    {
        var con = Conductor.instance;
        if (con == null) return;
        float songBeat = con.songPositionInBeats;
        for (int i = 0; i < sounds.Count; i++)
        {
            // The index moves on inside the loop, so one frame can play several due sounds: with
            // beats 1, 1.5 and 2 and the song at 1.6, the first two play now.
            if (songBeat < sounds[i].beat || index != i) continue;
            if (game) Jukebox.PlayOneShotGame(sounds[i].name);
            else Jukebox.PlayOneShot(sounds[i].name);
            index++;
        }
        if (sounds.Count == 0 || songBeat >= sounds[^1].beat) Destroy(gameObject);
    }
}
