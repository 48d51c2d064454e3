namespace Vantrelle;

/// <summary>
/// The game's start-up hook: the executable calls <see cref="Register"/> once the host exists and before the first
/// scene loads. The game registers its scenes, templates and loaders in <see cref="OnRegister"/>; LaunchOptions
/// already holds the command line. When OnRegister queues a scene load itself, the executable loads nothing more;
/// otherwise it loads the --scene scene, else scene index 0.
/// </summary>
public static partial class GameBoot
{
    public static void Register()
    {
        OnRegister();
        StoryScenes.Register(); // the story scenes, the story games' templates and the stage select's list
        ShellBoot.Register();   // the shell's scenes; builders registered in OnRegister replace their placeholders
    }

    static partial void OnRegister();
}
