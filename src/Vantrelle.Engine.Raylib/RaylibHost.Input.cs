using Raylib_cs;
using Vantrelle.Engine.Core;
using Vantrelle.Engine.Input;
using RL = Raylib_cs.Raylib;
using InputState = Vantrelle.Engine.Input.Input;

namespace Vantrelle.Engine.Raylib;

public sealed partial class RaylibHost
{
    RaylibInputSource? inputSource;
    bool cursorHidden, cursorLocked;

    partial void PollInputBackend()
    {
        inputSource ??= new RaylibInputSource(new RaylibCalls(), () => View);
        if (InputState.Source == null) InputState.Source = inputSource;
        ApplyCursor();
        ApplyFullScreen();
    }

    bool fullScreenShown;

    /// <summary>The game asks for full screen through Screen.fullScreen; the desktop gets a borderless window.</summary>
    void ApplyFullScreen()
    {
        if (Screen.fullScreen == fullScreenShown) return;
        RL.ToggleBorderlessWindowed();
        fullScreenShown = Screen.fullScreen;
    }

    void ApplyCursor()
    {
        bool locked = Cursor.lockState == CursorLockMode.Locked;
        if (locked != cursorLocked)
        {
            if (locked) RL.DisableCursor(); else RL.EnableCursor();
            cursorLocked = locked;
            cursorHidden = locked;
        }
        bool hide = Cursor.hidesSystemCursor;
        if (!locked && hide != cursorHidden)
        {
            if (hide) RL.HideCursor(); else RL.ShowCursor();
            cursorHidden = hide;
        }
    }
}
