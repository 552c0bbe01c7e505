using System.Numerics;

namespace Brickfall.Window;

/// <summary>One laid-out line of text: its characters and the top-left corner where they start, in screen pixels.</summary>
public readonly record struct TextLine(string Text, Vector2 Position);
