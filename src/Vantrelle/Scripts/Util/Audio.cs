/*
 * Declares an empty class, which holds no state or behaviour.
 */
namespace Vantrelle;

public class Audio
{
}
