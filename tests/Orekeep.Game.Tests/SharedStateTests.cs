using System.Collections;
using System.Reflection;

namespace Orekeep.Game.Tests;

/// <summary>
/// Static state is shared by every world of the process (tests run side by side, the sweep plays levels in
/// parallel): whatever the engine and the game show of it must not be changeable from outside.
/// </summary>
public class SharedStateTests
{
    // The scene's singletons, set by each scene's creation hook and read by everyone through them.
    private static readonly string[] Singletons = ["GameManager.gameManager", "Parameters.parameters"];

    public static TheoryData<string> Assemblies => new() { "Orekeep.Engine", "Orekeep.Game" };

    [Theory]
    [MemberData(nameof(Assemblies))]
    public void No_public_static_field_or_collection_can_be_changed_from_outside(string assembly)
    {
        var found = new List<string>();
        foreach (var type in Assembly.Load(assembly).GetExportedTypes())
        {
            const BindingFlags statics = BindingFlags.Public | BindingFlags.Static | BindingFlags.DeclaredOnly;
            foreach (var f in type.GetFields(statics))
            {
                var name = $"{type.Name}.{f.Name}";
                if (f.IsLiteral || Singletons.Contains(name)) continue;
                if (!f.IsInitOnly) found.Add($"{name} can be set");
                else if (Changeable(f.GetValue(null))) found.Add($"{name} has entries that can be set");
            }
            foreach (var p in type.GetProperties(statics))
                if (p.GetMethod is { IsPublic: true } && p.GetIndexParameters().Length == 0 && typeof(IEnumerable).IsAssignableFrom(p.PropertyType)
                    && p.PropertyType != typeof(string) && Changeable(p.GetValue(null)))
                    found.Add($"{type.Name}.{p.Name} hands out entries that can be set");
        }
        Assert.Empty(found);
    }

    private static bool Changeable(object? value) => value is IList { IsReadOnly: false } or IDictionary { IsReadOnly: false };
}
