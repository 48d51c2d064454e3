/*
 * Hooks the stage and tutorial scenes into GameBoot's registration step.
 */
using Vantrelle.Engine.Core;

namespace Vantrelle;

public static partial class GameBoot
{
    static partial void OnRegister()
    {
        StageSceneSetup.Register();
        TutorialSceneSetup.Register();
    }
}
