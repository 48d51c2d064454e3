namespace Vantrelle;

/// <summary>An undoable change to the remix's events.</summary>
public interface IAction
{
    void Execute();
    void Undo();
    void Redo();
}
