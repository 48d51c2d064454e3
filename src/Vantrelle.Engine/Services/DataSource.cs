namespace Vantrelle.Engine.Services;

/// <summary>Where a saved game is read from when it is opened.</summary>
public enum DataSource { ReadCacheOrNetwork, ReadNetworkOnly }
