using Vantrelle.Engine.Core;

namespace Vantrelle;

/// <summary>An empty popup component.</summary>
public class ContinuePopup : Behaviour { }
