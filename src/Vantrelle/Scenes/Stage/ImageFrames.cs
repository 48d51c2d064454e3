using Vantrelle.Engine.Core;
using Vantrelle.Engine.Rendering;
using Vantrelle.Engine.UI;

namespace Vantrelle;

/// <summary>Shows an interface image's frames in a loop while it is active, from the first frame at each showing.</summary>
public class ImageFrames : Behaviour
{
    public Image? image;
    public Sprite[] frames = Array.Empty<Sprite>();
    public float frameRate = 4f;
    private float shownAt;

    protected override void OnEnable()
    {
        shownAt = Time.unscaledTime;
        Show(0);
    }

    protected override void Update()
    {
        if (frameRate <= 0f) return;
        Show((int)((Time.unscaledTime - shownAt) * frameRate));
    }

    private void Show(int frame)
    {
        if (image == null || frames.Length == 0) return;
        image.sprite = frames[frame % frames.Length];
    }
}
