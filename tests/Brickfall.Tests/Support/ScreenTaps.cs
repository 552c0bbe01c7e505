using Brickfall.Runtime;

namespace Brickfall.Tests.Support;

/// <summary>Taps on named objects of a screen or dialog of a running <see cref="GameFixture"/>, where a player's finger would land.</summary>
public static class ScreenTaps
{
    /// <summary>The object of that name at or under <paramref name="under"/>, depth first; null when there is none.</summary>
    public static Transform? FindNamed(Transform under, string name)
    {
        if (under.GameObject.Name == name) return under;
        foreach (var child in under.Children)
            if (FindNamed(child, name) is { } hit) return hit;
        return null;
    }

    /// <summary>The object of that name under <paramref name="dialog"/>; fails the test when there is none.</summary>
    public static Transform Named(this Component dialog, string name) =>
        FindNamed(dialog.Transform, name) ?? throw new InvalidOperationException($"no object named {name} under {dialog.GameObject.Name}");

    /// <summary>Taps the middle of <paramref name="target"/> on the device screen and runs the two frames of the press and the release.</summary>
    public static void TapAt(this GameFixture g, Transform target)
    {
        var screen = Camera.Main!.WorldToScreenPoint(target.Position);
        g.Input.Tap(screen.X, screen.Y);
        g.Frames(2);
    }

    /// <summary>Taps the object named <paramref name="name"/> under <paramref name="dialog"/>; nothing else is run afterwards.</summary>
    public static void Tap(this GameFixture g, Component dialog, string name) => g.TapAt(dialog.Named(name));

    /// <summary>Taps the button and lets the animations the tap started run to their end.</summary>
    public static void TapAndSettle(this GameFixture g, Component dialog, string name)
    {
        g.Tap(dialog, name);
        g.Settle();
    }

    /// <summary>Runs long enough for any show or close animation to end.</summary>
    public static void Settle(this GameFixture g) => g.RunFor(GameFixture.AnimationTime);

    /// <summary>The back key (Escape) goes down in the next frame, which is run.</summary>
    public static void BackKey(this GameFixture g)
    {
        g.Input.KeyDown(Key.Escape);
        g.Frames(1);
    }

    public static bool Logged(this GameFixture g, string message) => g.Scope.Test.Log.Any(l => l.Message == message);
}
