/*
 * Each time it is enabled, it clones the skull template skullMax times at random places and sizes,
 * then starts an endless fall on each clone. Disabling kills those tweens and destroys the clones,
 * so every enable starts from an empty set. The class also offers a conversion from a world
 * position to canvas units.
 */
using System.Numerics;
using Vantrelle.Engine.Core;
using Vantrelle.Engine.Tweening;
using Vantrelle.Engine.UI;
using Random = Vantrelle.Engine.Core.Random;

namespace Vantrelle;

/// <summary>Fills its canvas with skulls that fall without end while it is enabled.</summary>
public class StageFailEffect : Behaviour
{
    public int skullMax;
    public Vantrelle.Engine.Rendering.Camera? camera;
    public Image? skull;
    public List<Image> skulls = new();
    public Canvas? canvas;

    /// <summary>
    /// The clean-up list, kept apart from the public skulls list so that outside changes to that
    /// one cannot hide a clone from OnDisable.
    /// </summary>
    private readonly List<Image> made = new();

    protected override void OnEnable()
    {
        skulls.Clear();
        if (skull == null) return;
        for (int i = 0; i < skullMax; i++)
        {
            float x = Random.Range(-250, 2000), y = Random.Range(0, 2000), s = Random.Range(1f, 2f);
            var copy = Instantiate(skull.gameObject, transform, false);
            // Lets the template itself stay inactive in the scene.
            copy.SetActive(true);
            // Placed in the canvas's pixels from its lower left corner, as the screen's own points.
            var rect = copy.GetComponent<Image>()!.rectTransform;
            rect.anchorMin = rect.anchorMax = Vector2.Zero;
            rect.anchoredPosition = new Vector2(x, y);
            copy.transform.localScale = new Vector3(s, s, s);
            var image = copy.GetComponent<Image>()!;
            skulls.Add(image);
            made.Add(image);
        }
        canvas = GetComponentInParent<Canvas>();
        foreach (var image in skulls)
        {
            var rect = image.rectTransform;
            var at = rect.anchoredPosition;
            // Starting heights reach at most 2000, so a drop of 2500 ends at -500 or lower, below
            // the canvas's bottom edge, before the loop jumps back to the start. With linear
            // easing over 2 seconds, every skull falls at 1250 units per second.
            var to = new Vector2(at.X + Random.Range(0, 100), at.Y - 2500);
            rect.DOAnchorPos(to, 2f).SetLoops(-1, LoopType.Restart).SetEase(Ease.Linear);
        }
    }

    /// <summary>Ends the falls: the skulls' endless tweens would otherwise run on after the screen is gone.</summary>
    protected override void OnDisable()
    {
        foreach (var image in made)
        {
            // A clone may already have been destroyed elsewhere.
            if (!image.IsAlive) continue;
            DOTween.Kill(image.rectTransform);
            Destroy(image.gameObject);
        }
        made.Clear();
        skulls.Clear();
    }

    public Vector2 GetAnchoredPositionFromWorldPosition(Vector3 _worldPostion, Vantrelle.Engine.Rendering.Camera _camera, Canvas _canvas)
    {
        var v = _camera.WorldToViewportPoint(_worldPostion);
        // A scale factor of 0 counts as 1 to avoid dividing by zero.
        float k = _canvas.scaleFactor == 0 ? 1f : _canvas.scaleFactor;
        return new Vector2(v.X / k, v.Y / k);
    }
}
