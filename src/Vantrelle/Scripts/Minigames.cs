using Vantrelle.Engine.Core;

namespace Vantrelle;

/// <summary>
/// The registry of minigames and their actions. The list is made by builders: the game registers its builders
/// once at start-up (<see cref="RegisterBuilder"/>), and a test may put its own in their place for the running
/// host (<see cref="UseBuilders"/>).
/// </summary>
public partial class Minigames
{
    public delegate void EventCallback();

    /// <summary>Builds one minigame record for the event caller whose events it will read.</summary>
    public delegate Minigame MinigameBuilder(EventCaller eventCaller);

    public class Minigame
    {
        public string name;
        public string displayName;
        public string color;
        public GameObject? holder;
        public bool threeD;
        public bool pre;
        public bool end;
        public bool fxOnly;
        public List<GameAction> actions;

        public Minigame(string name, string displayName, string color, bool threeD, bool fxOnly, List<GameAction> actions)
        {
            this.name = name;
            this.displayName = displayName;
            this.color = color;
            this.threeD = threeD;
            this.fxOnly = fxOnly;
            this.actions = actions;
        }

        public Minigame(string name, string displayName, string color, bool threeD, bool fxOnly, bool pre, List<GameAction> actions)
            : this(name, displayName, color, threeD, fxOnly, actions)
        {
            this.pre = pre;
            end = !pre;
        }
    }

    public class GameAction
    {
        public string actionName;
        public EventCallback function;
        public float defaultLength;
        public bool resizable;
        /// <summary>The editable fields in display order, or null when there are none (never an empty list).</summary>
        public List<Param>? parameters;

        public GameAction(string actionName, EventCallback function, float defaultLength = 1f, bool resizable = false,
            List<Param>? parameters = null)
        {
            this.actionName = actionName;
            this.function = function;
            this.defaultLength = defaultLength;
            this.resizable = resizable;
            this.parameters = parameters;
        }
    }

    public class Param
    {
        /// <summary>The <see cref="Beatmap.Entity"/> field it edits, as the entity's indexer takes it.</summary>
        public string propertyName;
        /// <summary>An EntityTypes value, a Color or an EasingFunction.Ease: its type is the kind, its value the default.</summary>
        public object parameter;
        public string propertyCaption;

        public Param(string propertyName, object parameter, string propertyCaption)
        {
            this.propertyName = propertyName;
            this.parameter = parameter;
            this.propertyCaption = propertyCaption;
        }
    }

    // Registered once for the process: the builders hold no host's objects.
    [KeptAcrossHosts]
    private static readonly List<MinigameBuilder> gameBuilders = new();
    private static MinigameBuilder[]? hostBuilders;

    /// <summary>The game's builders, in registry order. Called once per builder at start-up.</summary>
    public static void RegisterBuilder(MinigameBuilder builder)
    {
        ArgumentNullException.ThrowIfNull(builder);
        lock (gameBuilders) gameBuilders.Add(builder);
    }

    /// <summary>Replaces the game's builders until the next host starts (tests bring their own minigames).</summary>
    public static void UseBuilders(params MinigameBuilder[] builders) => hostBuilders = builders;

    [ResetOnHostStart]
    private static void ResetHostBuilders() => hostBuilders = null;

    /// <summary>Builds a new registry list into the event caller; the old list is dropped whole, never cleared.</summary>
    public static void Init(EventCaller eventCaller)
    {
        var list = new List<Minigame>();
        IReadOnlyList<MinigameBuilder> builders;
        if (hostBuilders != null) builders = hostBuilders;
        else lock (gameBuilders) builders = gameBuilders.ToArray();
        foreach (var build in builders) list.Add(build(eventCaller));
        eventCaller.minigames = list;
    }
}
