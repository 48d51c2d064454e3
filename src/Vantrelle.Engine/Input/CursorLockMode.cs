/*
 * Names the pointer lock states; Locked makes Cursor hide the system pointer.
 */
using System.Numerics;
using Vantrelle.Engine.Core;
using Vantrelle.Engine.Rendering;

namespace Vantrelle.Engine.Input;

public enum CursorLockMode { None, Locked, Confined }
