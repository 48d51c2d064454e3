using System.Collections.Concurrent;

namespace Vantrelle.Engine.Core;

/// <summary>What an option of the game takes after its name.</summary>
public enum OptionValue { None, Text, WholeNumber, Number }
