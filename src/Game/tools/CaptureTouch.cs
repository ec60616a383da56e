using SunnyParcels.Engine;

namespace SunnyParcels.Game;

/// <summary>One finger on the screen as the capture camera reads it: id, screen position and phase.</summary>
public readonly record struct CaptureTouch(int FingerId, Vector2 Position, TouchPhase Phase);
