/*
 * Keeps two stacks of actions: Execute runs an action and stores it for undo, while Undo and Redo
 * move the top action to the other stack and then call it. A newly executed action empties the
 * redo stack, because the undone actions there no longer follow from the current state.
 */
using Vantrelle.Engine.Core;

namespace Vantrelle;

/// <summary>The editor's undo and redo history. Undo and redo wait until the song is stopped.</summary>
public class CommandManager : Behaviour
{
    public static CommandManager? instance;

    public Stack<IAction> historyStack = new();
    public Stack<IAction> redoHistoryStack = new();
    public int maxItems = 128;

    [ResetOnHostStart]
    private static void ResetStatics() => instance = null;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        // Only the registered manager clears the field, so destroying an older one cannot
        // unregister its successor.
        if (instance == this) instance = null;
    }

    private static bool SongNotStopped => Conductor.instance != null && Conductor.instance.NotStopped();

    public void Execute(IAction action)
    {
        action.Execute();
        historyStack.Push(action);
        redoHistoryStack.Clear();
    }

    public void Undo()
    {
        // The count is checked first because Pop throws on an empty stack.
        if (historyStack.Count == 0 || SongNotStopped) return;
        var action = historyStack.Pop();
        redoHistoryStack.Push(action);
        action.Undo();
    }

    public void Redo()
    {
        if (redoHistoryStack.Count == 0 || SongNotStopped) return;
        var action = redoHistoryStack.Pop();
        historyStack.Push(action);
        action.Redo();
    }

    public bool canUndo() => historyStack.Count > 0;

    public bool canRedo() => redoHistoryStack.Count > 0;

    public void Clear()
    {
        historyStack.Clear();
        redoHistoryStack.Clear();
    }

    /// <summary>The history is kept whole; <see cref="maxItems"/> is not applied.</summary>
    public void EnsureCapacity()
    {
    }
}
