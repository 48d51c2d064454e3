using System.Numerics;
using Vantrelle.Engine.Audio;
using Vantrelle.Engine.Core;
using Vantrelle.Engine.Rendering;
using Vantrelle.Engine.UI;

namespace Vantrelle;

/// <summary>
/// The song's waveform behind the event tracks: one column per equal slice of the whole song, stretched over the
/// song's length in beats so it lines up with the beat axis. It is drawn from copies of the samples (the song itself
/// is never touched) and drawn again whenever the song changes.
/// </summary>
public class WaveformVisual : Behaviour
{
    public const int TextureHeight = 100;

    /// <summary>The conductor's music source.</summary>
    public AudioSource? audio;
    public RawImage? image;
    /// <summary>The texture's width in pixels: the number of columns (set on the scene object).</summary>
    public int width = 8192;
    /// <summary>Colour of the bars (set on the scene object).</summary>
    public Color col = Color.white;
    /// <summary>Song frames per column of the last waveform.</summary>
    public int resolution = 60;
    /// <summary>The mean amplitude of each column.</summary>
    public float[] waveForm = Array.Empty<float>();
    public Texture2D? texture;

    private AudioClip? drawnClip;
    private int drawnVersion;

    protected override void Awake() => image ??= GetComponent<RawImage>();

    protected override void Start()
    {
        audio = Conductor.instance?.musicSource;
        Refresh();
    }

    protected override void Update() => Refresh();

    // Cheap when nothing changed: a reference, a version and a width compared.
    private void Refresh()
    {
        var con = Conductor.instance;
        if (audio == null || !audio.IsAlive) audio = con?.musicSource;
        var clip = audio != null ? audio.clip : null;
        var rt = transform as RectTransform;
        if (rt != null)
        {
            float beats = clip != null && con != null ? con.SongLengthInBeats() : 0f;
            if (!float.IsFinite(beats) || beats < 0f) beats = 0f;
            if (rt.sizeDelta.X != beats) rt.sizeDelta = new Vector2(beats, rt.sizeDelta.Y);
        }
        if (ReferenceEquals(clip, drawnClip) && (clip == null || clip.dataVersion == drawnVersion)) return;
        drawnClip = clip;
        drawnVersion = clip?.dataVersion ?? 0;
        if (clip == null)
        {
            waveForm = Array.Empty<float>();
            texture = null;
            if (image != null) image.texture = null;
            return;
        }
        CreateWaveForm();
    }

    /// <summary>Reads the song's level per column and draws it.</summary>
    public void CreateWaveForm()
    {
        var clip = audio != null ? audio.clip : null;
        if (clip == null || width <= 0) return;
        resolution = Math.Max(1, clip.samples / width);
        waveForm = AudioWaveform.Columns(clip, width);
        texture = MakeTexture(width, TextureHeight, waveForm, col);
        if (image != null) image.texture = texture;
    }

    /// <summary>
    /// A black texture with a bar per column around the middle row: column i reaches 0.75 × height × waveform[i]
    /// rows up and as many down. Columns beyond the texture are left out.
    /// </summary>
    public static Texture2D MakeTexture(int width, int height, float[] waveform, Color col)
    {
        var tex = new Texture2D(width, height, TextureFormat.RGBA32, false) { name = "Waveform" };
        var px = tex.rawData;
        for (int i = 3; i < px.Length; i += 4) px[i] = 255;
        byte r = ToByte(col.r), g = ToByte(col.g), b = ToByte(col.b), a = ToByte(col.a);
        int mid = height / 2;
        int columns = Math.Min(width, waveform.Length);
        for (int x = 0; x < columns; x++)
        {
            float m = height * 0.75f * waveform[x];
            if (!(m >= 0f)) continue;
            int reach = (int)Math.Min(m, height);
            int low = Math.Max(0, mid - reach), high = Math.Min(height - 1, mid + reach);
            for (int y = low; y <= high; y++)
            {
                // rows are stored top first
                int at = ((height - 1 - y) * width + x) * 4;
                px[at] = r;
                px[at + 1] = g;
                px[at + 2] = b;
                px[at + 3] = a;
            }
        }
        tex.Apply();
        return tex;
    }

    private static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
}
