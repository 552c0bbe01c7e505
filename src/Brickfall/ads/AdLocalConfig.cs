using Brickfall.Platform;

namespace Brickfall.Ads;

/// <summary>The two built-in defaults that do not come from the online parameters.</summary>
public sealed class AdLocalConfig
{
    public const string DefaultEmail = "support@brickfall.game";

    /// <summary>The settings-file key that replaces the built-in contact address.</summary>
    public const string EmailSetting = "contact_email";

    public string email { get; set; } = SettingsFile.Get(EmailSetting) is { Length: > 0 } e ? e : DefaultEmail;

    public AdBannerPosition bannerPosition { get; set; } = AdBannerPosition.Bottom;
}
