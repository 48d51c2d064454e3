using Raylib_cs;
using Vantrelle.Engine.Core;
using Vantrelle.Engine.Input;
using RL = Raylib_cs.Raylib;

namespace Vantrelle.Engine.Raylib;

public sealed partial class RaylibHost
{
    bool cursorHidden, cursorLocked;

    /// <summary>What the game asked of the window since the last frame: the cursor's look and lock, full screen.</summary>
    void ApplyWindowRequests()
    {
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
