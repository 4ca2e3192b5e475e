using System.Numerics;

namespace Velmarsh.Engine.Events;

/// <summary>
/// One raw input event. Positions are screen pixels with the origin at the lower-left corner and
/// Y growing upwards (hosts convert from window coordinates).
/// </summary>
public readonly record struct RawInputEvent(RawInputKind Kind, Vector2 Position = default, int Button = 0, float Wheel = 0, Key Key = Key.None, int PointerId = -1);
