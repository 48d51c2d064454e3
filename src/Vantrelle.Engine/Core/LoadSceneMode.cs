/*
 * Lists the scene loading modes, of which Single is the only one.
 */
namespace Vantrelle.Engine.Core;

public enum LoadSceneMode
{
    Single,
}
