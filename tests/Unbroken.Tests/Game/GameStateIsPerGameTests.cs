using System.Reflection;
using System.Runtime.CompilerServices;
using Unbroken.Flow;

namespace Unbroken.Tests.Game;

/// <summary>
/// Games run side by side in the tests, each in a context of its own, so what a game writes must
/// not live in a static field, where a game beside it would see it: a static the game writes is
/// kept in a GameSlot instead. Only caches of values that never change may stay static.
/// </summary>
public sealed class GameStateIsPerGameTests
{
    // Filled once with texts that never change; two games building one at the same time build the same.
    private static readonly string[] Caches =
    [
        "SUIMissionLabels._boardLabels", "SUIMissionLabels._passedLabels", "SUISettingsPanel._missionLabels",
        "SUIMissionsPanel._numbers", "SUIMissionsPanel._beyondNotes", "SUIPassMissionPanel._runCompleteLines",
    ];

    private static readonly string[] GameNamespaces =
        ["Unbroken.Flow", "Unbroken.Logic", "Unbroken.View", "Unbroken.UI", "Unbroken.Media", "Unbroken.Data"];

    [Fact]
    public void NoGameTypeKeepsWhatItWritesInAStaticField()
    {
        var shared = new List<string>();
        foreach (Type type in typeof(SGameManager).Assembly.GetTypes())
        {
            if (type.Namespace is not { } ns || Array.IndexOf(GameNamespaces, ns) < 0 || type.IsDefined(typeof(CompilerGeneratedAttribute)))
            {
                continue;
            }

            foreach (FieldInfo field in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                string name = type.Name + "." + field.Name;
                if (field.IsInitOnly || field.IsLiteral || field.IsDefined(typeof(ThreadStaticAttribute)) || Array.IndexOf(Caches, name) >= 0)
                {
                    continue;
                }

                shared.Add(name);
            }
        }

        Assert.True(shared.Count == 0, "static fields a game writes (keep them in a GameSlot): " + string.Join(", ", shared));
    }
}
