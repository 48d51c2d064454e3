namespace Vantrelle.Engine.Services;

/// <summary>One entry of a file panel's type list: a caption and the extensions it shows (without dots).</summary>
public sealed record FileDialogFilter(string caption, params string[] extensions);
