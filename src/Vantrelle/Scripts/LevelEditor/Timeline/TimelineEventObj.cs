using Vantrelle.Engine.Core;

namespace Vantrelle;

/// <summary>The editor timeline's object for one remix event. The remix only holds a link to it.</summary>
public partial class TimelineEventObj : Behaviour
{
}
