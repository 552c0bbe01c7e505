/*
 * Answers the activity's calls by handing out a package manager or by passing a background request
 * to EmulatedPhone, which counts it and raises its event.
 */
namespace Brickfall.Phone;

/// <summary>The app's activity: "getPackageManager"() and "moveTaskToBack"(boolean).</summary>
internal sealed class EmulatedActivity() : EmulatedJavaObject("com.unity3d.player.UnityPlayerActivity")
{
    public override bool TryCall(string method, object?[] args, out object? result)
    {
        result = null;
        switch (method)
        {
            case "getPackageManager" when args.Length == 0:
                result = new EmulatedPackageManager();
                return true;
            // Only the argument's type is checked, so true and false act alike.
            case "moveTaskToBack" when args is [bool]:
                EmulatedPhone.SendTaskToBack();
                result = true;
                return true;
            default:
                return false;
        }
    }
}
