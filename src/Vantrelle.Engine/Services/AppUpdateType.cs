/*
 * Tells two kinds of app update apart; default is Flexible (0).
 */
namespace Vantrelle.Engine.Services;

public enum AppUpdateType { Flexible, Immediate }
