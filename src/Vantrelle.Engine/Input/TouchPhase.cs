/*
 * Names touch stages, which Input derives from button 0's held state.
 */
using System.Numerics;

namespace Vantrelle.Engine.Input;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }
