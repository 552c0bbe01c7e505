namespace Brickfall.Ads;

/// <summary>A source of online parameters: the current string value of a parameter by name.</summary>
public class RemoteConfigProvider
{
    /// <summary><see cref="Init"/> has run; it says nothing about whether values have arrived.</summary>
    public bool ready;

    public virtual void Init()
    {
    }

    public virtual string GetValue(string key) => "";
}
