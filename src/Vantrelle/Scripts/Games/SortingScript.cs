/*
 * Gathers sprite renderers once in Start, then reorders them every frame. Collect stores a
 * vertical offset with each renderer, and Update adds it to the current height to get a key, sorts
 * by key and hands out consecutive sorting orders. Children added to the parents after Start are
 * not picked up by this class.
 */
using System.Numerics;
using Vantrelle.Engine.Core;
using Vantrelle.Engine.Rendering;

namespace Vantrelle;

/// <summary>Draws the hub's sprites by their height on screen: lower sprites in front.</summary>
public class SortingScript : Behaviour
{
    public sealed class TargetRenderer
    {
        public SpriteRenderer renderer;
        public Vector3 pos;

        public TargetRenderer(SpriteRenderer renderer, Vector3 pos)
        {
            this.renderer = renderer;
            this.pos = pos;
        }

        /// <summary>
        /// Rewritten for every entry before each sort, so it carries nothing from one frame to the
        /// next.
        /// </summary>
        internal float key;
    }

    public float sortingValue;
    public GameObject[] targetParent = Array.Empty<GameObject>();
    public GameObject? characterParent;
    public int startLayerIndex;
    public bool isNotSortingInHidden;
    public List<TargetRenderer> targetRenderers = new();

    private static readonly Comparison<TargetRenderer> highestFirst = (a, b) => b.key.CompareTo(a.key);

    protected override void Start()
    {
        foreach (var parent in targetParent)
        {
            if (parent == null) continue;
            for (int i = 0; i < parent.transform.childCount; i++)
            {
                var child = parent.transform.GetChild(i);
                if (child.gameObject.activeSelf || isNotSortingInHidden) Collect(child);
            }
        }
        if (characterParent != null)
            for (int i = 0; i < characterParent.transform.childCount; i++)
            {
                var child = characterParent.transform.GetChild(i);
                if (child.gameObject.activeSelf || !isNotSortingInHidden) Collect(child);
            }
    }

    private void Collect(Transform child)
    {
        if (child.gameObject.GetComponent<SpriteRenderer>() is not { } renderer) return;
        float height = renderer.sprite?.texture.height ?? 0f;
        // The offset moves the compared point down by a share of the sprite's scaled height:
        // sortingValue 0.01, height 100 and scale 1 give -1. It is worked out only here, so a
        // later change of sprite or scale does not alter it. Without a sprite it is 0.
        targetRenderers.Add(new TargetRenderer(renderer, new Vector3(0, -sortingValue * height * child.localScale.Y, 0)));
    }

    protected override void Update()
    {
        // Destroyed renderers stay in the list but get the lowest key, so they sort to the end and
        // leave no gap in the orders of the live ones. Keys 3, destroyed, 1 with startLayerIndex 5
        // give orders 5 and 6.
        foreach (var t in targetRenderers)
            t.key = t.renderer.IsAlive ? t.renderer.transform.position.Y + t.pos.Y : float.NegativeInfinity;
        targetRenderers.Sort(highestFirst);
        for (int i = 0; i < targetRenderers.Count; i++)
            if (targetRenderers[i].renderer.IsAlive) targetRenderers[i].renderer.sortingOrder = startLayerIndex + i;
    }
}
