using System.Collections;
using Vantrelle.Engine.Core;
using InputState = Vantrelle.Engine.Input.Input;

namespace Vantrelle;

/// <summary>A title card that waits for any key or tap, shows its text for a while and then hands over to the hub.</summary>
public class Prologue : Behaviour
{
    /// <summary>Where the prologue hands over: the hub by its name (the overlay it needs is already kept).</summary>
    public const string NextScene = "main";

    public float waitSeconds;
    public GameObject? Holder;
    public GameObject? pressAny;
    public bool inPrologue;

    protected override void Update()
    {
        if (inPrologue || !InputState.anyKeyDown) return;
        pressAny?.SetActive(false);
        Holder?.SetActive(true);
        inPrologue = true;
        StartCoroutine(Sequence());
    }

    private IEnumerator Sequence()
    {
        var first = transform.childCount > 0 ? transform.GetChild(0).gameObject : null;
        first?.SetActive(false);
        yield return new WaitForSeconds(1f);
        first?.SetActive(true);
        yield return new WaitForSeconds(waitSeconds);
        first?.SetActive(false);
        yield return new WaitForSeconds(2f);
        if (MANAGER.Existing() is { } manager) manager.SceneLoad(NextScene);
        else SceneManager.LoadScene(NextScene);
    }
}
