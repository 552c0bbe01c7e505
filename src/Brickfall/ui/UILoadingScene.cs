using System.Collections;
using System.Globalization;
using System.Numerics;
using Brickfall.Promo;
using Brickfall.Runtime;

namespace Brickfall.UI;

/// <summary>
/// The loading scene: counts 0 % to 90 % one step per frame while the remote gate is asked, waits at most 50 physics
/// steps for its answer, then loads the main scene with activation held back and shows "100%" before the switch.
/// </summary>
public sealed class UILoadingScene : Component
{
    public const string MainSceneName = "MainScene";

    /// <summary>The percentage display.</summary>
    public Text? uiLoading;

    /// <summary>The bar beside the percentage: its width follows the percentage up to <see cref="barWidth"/>.</summary>
    public RectTransform? uiBarFill;

    public float barWidth;

    protected override void Start() => StartCoroutine(Loading());

    private IEnumerator Loading()
    {
        WatchDog.Instance?.CheckDog("", null);

        var counter = 0;
        Show(counter);
        yield return WaitForEndOfFrame.Instance;
        counter++;
        while (counter <= 90)
        {
            Show(counter);
            yield return WaitForEndOfFrame.Instance;
            counter++;
        }

        StartupTrace.Mark("counted to 90 %");
        var budget = 50;
        while (!(WatchDog.Instance?.isInit ?? false) && budget > 0)
        {
            budget--;
            yield return WaitForFixedUpdate.Instance;
        }

        var operation = Engine.Current.SceneManager.LoadSceneAsync(MainSceneName);
        operation.AllowSceneActivation = false;
        while (!operation.IsDone)
        {
            var progress = operation.Progress;
            var display = progress * 100f * 0.1f;
            Debug.Log("result.progress: " + progress.ToString(CultureInfo.InvariantCulture) + ", progress: " + display.ToString(CultureInfo.InvariantCulture));
            var percent = 90 + (int)display;
            if (operation.Progress < 0.9f)
            {
                Show(percent);
                yield return WaitForEndOfFrame.Instance;
            }
            else
            {
                Show(100);
                operation.AllowSceneActivation = true;
                break;
            }
        }

        StartupTrace.Mark("main scene loaded");
        Debug.Log("Load MainScene Complete!");
    }

    private void Show(int percent)
    {
        if (uiLoading.IsAlive()) uiLoading.Content = percent.ToString(CultureInfo.InvariantCulture) + "%";
        if (uiBarFill.IsAlive())
        {
            var width = barWidth * Math.Clamp(percent, 0, 100) / 100f;
            uiBarFill.SizeDelta = new Vector2(width, uiBarFill.SizeDelta.Y);
            uiBarFill.AnchoredPosition = new Vector2((width - barWidth) / 2, 0);
        }
    }
}
