using Vantrelle.Engine.Animation;
using Vantrelle.Engine.Audio;
using Vantrelle.Engine.Core;
using Vantrelle.Engine.Input;

namespace Vantrelle.Tests.Popups;

public class FailAnimationTests
{
    [Fact]
    public void The_fail_animation_comes_on_half_a_second_in_plays_its_frames_in_order_and_goes_off_with_the_popup()
    {
        using var p = new PopupHost();
        // the overlay's menu music, which the popup's way back to the hub restarts, and a stand-in hub
        p.Root.AddComponent<BGMController>().audioSource = p.Root.AddComponent<AudioSource>();
        SceneManager.RegisterScene("main", _ => { });
        using var restore = new Restore(Vantrelle.Tests.Story.StoryKit.RestoreScenes);
        var input = Input.Simulate();
        for (int opening = 0; opening < 2; opening++)
        {
            p.Run.FailStorySceneAfter();
            var fail = p.Camera.activePopup!.GetComponent<StageFailPopup>()!;
            var ani = fail.failAni!.gameObject;
            var animator = ani.GetComponent<Animator>()!;
            var clip = Resources.Load<AnimationClip>("UI/FailAnim")!;
            Assert.True(clip.frames.Length >= 4);
            Assert.False(ani.activeSelf);
            p.Host.RunSeconds(0.45f);
            Assert.False(ani.activeSelf);
            p.Host.RunSeconds(0.1f);
            Assert.True(ani.activeSelf);
            Assert.True(animator.isActiveAndEnabled);

            // One whole loop and a bit: every frame shows, each after the one before it.
            var shown = new List<string>();
            for (int i = 0; i < 80; i++)
            {
                p.Host.Step();
                var name = animator.currentSprite!.name;
                if (shown.Count == 0 || shown[^1] != name) shown.Add(name);
            }
            var names = clip.frames.Select(f => f.name).ToList();
            Assert.True(shown.Count > clip.frames.Length, string.Join(" ", shown));
            for (int i = 1; i < shown.Count; i++)
                Assert.Equal((names.IndexOf(shown[i - 1]) + 1) % names.Count, names.IndexOf(shown[i]));

            // The way back to the hub, pressed as a person does, closes the popup and switches the animation off.
            PointerClicks.Click(p.Host, input, fail.reStartBtn!);
            p.Host.RunSeconds(0.5f);
            Assert.False(fail.gameObject.activeSelf);
            Assert.False(ani.activeSelf);
            Assert.False(p.Camera.isOpen());
        }
    }
}

/// <summary>Runs an action when disposed.</summary>
internal sealed class Restore(Action action) : IDisposable
{
    public void Dispose() => action();
}
