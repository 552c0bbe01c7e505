/*
 * Pins the life cycle of Singleton through SingletonProbe: it is created on first use, an active
 * scene instance is adopted instead when there is one, and after destruction reads return null
 * until the engine restarts. Most tests compare the complete log as well as the instance, so an
 * extra or missing message fails them. Objects placed in the scene must exist before Instance is
 * first read, since that read decides between adopting and creating.
 */
using Brickfall.Runtime;
using Brickfall.Tests.Support;

namespace Brickfall.Tests.Save;

public sealed class SingletonTests : IDisposable
{
    private const string QuitWarning = "[Singleton] Instance 'SingletonProbe' already destroyed on application quit. Won't create again - returning null.";
    private const string DuplicateError = "[Singleton] Something went really wrong  - there should never be more than 1 singleton! Reopenning the scene might fix it.";

    private readonly EngineTestScope _scope = new();

    public void Dispose() => _scope.Dispose();

    private List<(LogLevel, string)> Log => _scope.Test.Log;

    [Fact]
    public void FirstUseCreatesOnePersistentObjectAndLogsOnce()
    {
        var first = SingletonProbe.Instance;
        var second = SingletonProbe.Instance;

        Assert.NotNull(first);
        Assert.Same(first, second);
        // Awake must have run once although Instance was read twice.
        Assert.Equal(1, first.Awakened);
        Assert.Equal("(singleton) SingletonProbe", first.GameObject.Name);
        Assert.Same(_scope.Engine.SceneManager.PersistentScene, first.GameObject.Scene);
        Assert.Single(_scope.Engine.FindObjectsOfType<SingletonProbe>());
        Assert.Equal(
            [(LogLevel.Info, "[Singleton] An instance of SingletonProbe is needed in the scene, so '(singleton) SingletonProbe' was created with DontDestroyOnLoad.")],
            Log);
    }

    [Fact]
    public void ReadingTheInstanceAllocatesNothingEvenRightAfterACollection()
    {
        // Creates the instance up front, so the measured read below covers a lookup and not the
        // creation.
        Assert.NotNull(SingletonProbe.Instance);
        // A collection would clear a cache held only through weak references, so the next read
        // shows whether the lookup survives that without allocating.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        long before = GC.GetAllocatedBytesForCurrentThread();
        var again = SingletonProbe.Instance;
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.NotNull(again);
    }

    [Fact]
    public void ASceneInstanceIsAdoptedAndNamedInTheLog()
    {
        var placed = new GameObject("Managers").AddComponent<SingletonProbe>();

        Assert.Same(placed, SingletonProbe.Instance);
        // The second read must not log again; the final check expects a single message.
        Assert.Same(placed, SingletonProbe.Instance);
        Assert.Single(_scope.Engine.FindObjectsOfType<SingletonProbe>());
        Assert.Equal([(LogLevel.Info, "[Singleton] Using instance already created: Managers")], Log);
    }

    [Fact]
    public void InactiveSceneInstancesAreNotAdopted()
    {
        var hidden = new GameObject("Hidden");
        // Deactivated before the component is added, so the probe is never on an active object.
        hidden.SetActive(false);
        hidden.AddComponent<SingletonProbe>();

        var instance = SingletonProbe.Instance;

        Assert.NotNull(instance);
        Assert.Equal("(singleton) SingletonProbe", instance.GameObject.Name);
    }

    [Fact]
    public void TwoSceneInstancesLogTheErrorAndNoThirdIsMade()
    {
        var a = new GameObject("A").AddComponent<SingletonProbe>();
        var b = new GameObject("B").AddComponent<SingletonProbe>();

        var found = SingletonProbe.Instance;

        // Either instance is accepted; the rule is that one of the two is returned and no third is
        // created.
        Assert.Contains(found, new[] { a, b });
        Assert.Equal(2, _scope.Engine.FindObjectsOfType<SingletonProbe>().Count);
        Assert.Equal([(LogLevel.Error, DuplicateError)], Log);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void OnceAnInstanceIsDestroyedEveryCallWarnsAndReturnsNull(bool created)
    {
        // Covers both origins. In the placed case Instance was never read before the destruction,
        // yet later reads must still return null.
        var instance = created ? SingletonProbe.Instance! : new GameObject("Placed").AddComponent<SingletonProbe>();
        EngineObject.Destroy(instance.GameObject);
        // Runs a frame so the destruction has gone through before Instance is read.
        _scope.Test.Frame();
        // Drops messages from the setup, leaving just the two warnings expected below.
        Log.Clear();

        Assert.Null(SingletonProbe.Instance);
        // A fresh scene instance does not lift the block: it is not adopted, and the second read
        // warns again.
        new GameObject("Late").AddComponent<SingletonProbe>();
        Assert.Null(SingletonProbe.Instance);

        Assert.Equal([(LogLevel.Warning, QuitWarning), (LogLevel.Warning, QuitWarning)], Log);
    }

    [Fact]
    public void QuittingDoesNotCarryOverToTheNextEngine()
    {
        EngineObject.Destroy(SingletonProbe.Instance!.GameObject);
        _scope.Test.Frame();
        Assert.Null(SingletonProbe.Instance);

        // The null state belongs to one engine, so a restart must allow a new instance.
        _scope.Restart();

        var fresh = SingletonProbe.Instance;
        Assert.True(fresh.IsAlive());
    }
}
