using System.Collections;
using System.Reflection;

namespace Vantrelle.Engine.Core;

/// <summary>Resumes after this frame's drawing.</summary>
public sealed class WaitForEndOfFrame
{
}
