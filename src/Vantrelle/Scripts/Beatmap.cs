using System.Globalization;
using System.Text;
using Vantrelle.Engine.Core;

namespace Vantrelle;

/// <summary>A remix: the base tempo, the timed events and the tempo changes, both kept sorted by beat.</summary>
public partial class Beatmap
{
    public float bpm;
    public List<Entity> entities = new();
    public List<TempoChange> tempoChanges = new();

    /// <summary>One timed event. <c>datamodel</c> is "minigame/action" (a game switch adds "/target").</summary>
    public class Entity
    {
        public float beat;
        public int track;
        public string valStr = "";
        public float length;
        public float valA;
        public float valB;
        public float valC;
        public int type;
        public EasingFunction.Ease ease = EasingFunction.Ease.Linear;
        public Color colorA;
        public Color colorB;
        public Color colorC;
        public string? datamodel;
        /// <summary>The timeline object showing the event while the editor runs; never stored.</summary>
        public TimelineEventObj? eventObj;

        public const string MisspelledParameter =
            "You probably misspelled a paramater, or defined the object type wrong. Exception log: {0}";

        private static readonly CompositeFormat MisspelledParameterFormat = CompositeFormat.Parse(MisspelledParameter);

        /// <summary>A shallow copy: texts and the timeline link are shared.</summary>
        public Entity Clone() => (Entity)MemberwiseClone();

        /// <summary>Makes this entity a shallow copy of <paramref name="other"/>, as <see cref="Clone"/> would make.</summary>
        public void CopyFrom(Entity other)
        {
            beat = other.beat;
            track = other.track;
            valStr = other.valStr;
            length = other.length;
            valA = other.valA;
            valB = other.valB;
            valC = other.valC;
            type = other.type;
            ease = other.ease;
            colorA = other.colorA;
            colorB = other.colorB;
            colorC = other.colorC;
            datamodel = other.datamodel;
            eventObj = other.eventObj;
        }

        /// <summary>
        /// Field access by name for the editor's property panel. Reading a name that is no field throws;
        /// writing one, or a value of the wrong type, is logged and changes nothing.
        /// </summary>
        public object? this[string propertyName]
        {
            get => propertyName switch
            {
                "beat" => beat,
                "track" => track,
                "valStr" => valStr,
                "length" => length,
                "valA" => valA,
                "valB" => valB,
                "valC" => valC,
                "type" => type,
                "ease" => ease,
                "colorA" => colorA,
                "colorB" => colorB,
                "colorC" => colorC,
                "datamodel" => datamodel,
                "eventObj" => eventObj,
                _ => throw new ArgumentException($"Beatmap.Entity has no field \"{propertyName}\".", nameof(propertyName)),
            };
            set
            {
                try
                {
                    Store(propertyName, value);
                }
                catch (Exception e) when (e is ArgumentException or InvalidCastException)
                {
                    Debug.LogError(string.Format(CultureInfo.InvariantCulture, MisspelledParameterFormat, e.ToString()));
                }
            }
        }

        private void Store(string name, object? value)
        {
            switch (name)
            {
                case "beat": beat = AsFloat(name, value); break;
                case "track": track = AsInt(name, value); break;
                case "valStr": valStr = As<string>(name, value); break;
                case "length": length = AsFloat(name, value); break;
                case "valA": valA = AsFloat(name, value); break;
                case "valB": valB = AsFloat(name, value); break;
                case "valC": valC = AsFloat(name, value); break;
                case "type": type = AsInt(name, value); break;
                case "ease": ease = As<EasingFunction.Ease>(name, value); break;
                case "colorA": colorA = As<Color>(name, value); break;
                case "colorB": colorB = As<Color>(name, value); break;
                case "colorC": colorC = As<Color>(name, value); break;
                case "datamodel": datamodel = value is null ? null : As<string>(name, value); break;
                case "eventObj": eventObj = value is null ? null : As<TimelineEventObj>(name, value); break;
                default: throw new ArgumentException($"Beatmap.Entity has no field \"{name}\".", nameof(name));
            }
        }

        private static T As<T>(string name, object? value) =>
            value is T t ? t : throw WrongType(name, typeof(T), value);

        // Whole numbers widen to a float field, as they do in C#.
        private static float AsFloat(string name, object? value) => value switch
        {
            float f => f,
            int i => i,
            long l => l,
            short s => s,
            byte b => b,
            sbyte sb => sb,
            ushort us => us,
            uint ui => ui,
            _ => throw WrongType(name, typeof(float), value),
        };

        private static int AsInt(string name, object? value) => value switch
        {
            int i => i,
            short s => s,
            byte b => b,
            sbyte sb => sb,
            ushort us => us,
            _ => throw WrongType(name, typeof(int), value),
        };

        private static InvalidCastException WrongType(string name, Type expected, object? value) =>
            new($"Field \"{name}\" holds {expected.Name}; cannot store {(value is null ? "null" : value.GetType().Name)} \"{value}\".");
    }

    /// <summary>A tempo change; <c>length</c> is for the editor only.</summary>
    public class TempoChange
    {
        public float beat;
        public float length;
        public float tempo;

        public TempoChange Clone() => (TempoChange)MemberwiseClone();
    }
}
