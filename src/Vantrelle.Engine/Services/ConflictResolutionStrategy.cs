namespace Vantrelle.Engine.Services;

/// <summary>How two versions of one saved game are reconciled when they differ.</summary>
public enum ConflictResolutionStrategy { UseLongestPlaytime, UseMostRecentlySaved, UseOriginal, UseUnmerged }
