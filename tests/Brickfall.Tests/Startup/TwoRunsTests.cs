using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using Brickfall.Runtime;
using Brickfall.Startup;
using Brickfall.Tests.Runtime.Storage;
using Brickfall.Tests.Support;

namespace Brickfall.Tests.Startup;

/// <summary>Two whole game runs in one process, as a tool that starts the game twice would make them.</summary>
[Collection(ProcessWideCollection.Name)]
public sealed class TwoRunsTests
{
    [Fact]
    public void Two_game_runs_one_after_the_other_find_every_process_wide_value_as_it_was_before_the_first()
    {
        Assert.True(RunContext.Current.IsRoot);
        LoadEveryRunLocal();
        var before = Snapshot();
        var opener = Application.UrlOpener;

        foreach (var profile in new[] { "phone", "phone", "desktop" })
        {
            using var dir = new TempDirectory();
            var options = CommandLine.Parse(["--headless", "--autoplay", "--seed", "5", "--frames", "90", "--profile", profile, "--data-dir", dir.Path]);

            Assert.Equal(0, new GameHost(options).Run());

            Assert.Same(opener, Application.UrlOpener);
            var after = Snapshot();
            Assert.All(before, value => Assert.Equal((value.Key, value.Value), (value.Key, after[value.Key])));
            Assert.True(File.Exists(dir.File("log.txt")), "the run wrote no log of its own");
        }
    }

    // Run-local values are declared in static fields: running every class constructor makes them all known.
    private static void LoadEveryRunLocal()
    {
        var assemblies = new[] { typeof(Engine), typeof(GameHost), typeof(Brickfall.Phone.EmulatedPhone), typeof(Brickfall.Window.GameWindow) }.Select(t => t.Assembly);
        foreach (var type in assemblies.SelectMany(a => a.GetTypes()).Where(t => !t.ContainsGenericParameters))
        {
            var declares = type.GetFields(BindingFlags.Static | BindingFlags.NonPublic | BindingFlags.Public)
                .Any(f => f.FieldType.IsGenericType && f.FieldType.GetGenericTypeDefinition() == typeof(RunLocal<>));
            if (declares) RuntimeHelpers.RunClassConstructor(type.TypeHandle);
        }
    }

    private static Dictionary<string, string> Snapshot() =>
        RunLocals.All.ToDictionary(l => l.Name, l => Describe(l.ValueIn(RunContext.Root)));

    // A value type or string by its text; an object by its identity, its count when it is a collection, and the
    // values of its fields, so that a run that changed the root's object in place shows too.
    private static string Describe(object? value) => value switch
    {
        null => "null",
        string or ValueType => value.ToString() ?? "",
        ICollection c => $"{Identity(value)} count {c.Count}",
        _ => Identity(value) + " {" + string.Join(", ", value.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
            .Select(f => f.Name + "=" + Shallow(f.GetValue(value)))) + "}",
    };

    private static string Shallow(object? value) => value switch
    {
        null => "null",
        string or ValueType => value.ToString() ?? "",
        ICollection c => $"{Identity(value)} count {c.Count}",
        _ => Identity(value),
    };

    private static string Identity(object value) => $"{value.GetType().Name}#{RuntimeHelpers.GetHashCode(value)}";
}
