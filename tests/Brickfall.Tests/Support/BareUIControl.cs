using Brickfall.UI;

namespace Brickfall.Tests.Support;

/// <summary>A UI root that only registers itself: no ad layer, pool or home screen start, for tests of one layer at a time.</summary>
public sealed class BareUIControl : UIControl
{
    protected override void Awake() => gUIControl = this;

    protected override void OnEnable() { }
}
