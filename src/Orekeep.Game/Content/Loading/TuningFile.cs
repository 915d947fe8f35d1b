using Orekeep.Engine.Core;
using Orekeep.Game.Match;

namespace Orekeep.Game.Content.Loading;

/// <summary>
/// The values of parameters.json: one for each field declared <see cref="TuningAttribute"/> on the scene's tuning
/// table (<see cref="Parameters"/>) and on the match controller (<see cref="GameManager"/>, which holds the towers'
/// stone prices), under the field's own name. Every value is required and checked against its declaration. A file
/// once read never changes: whatever it hands out is a copy.
/// </summary>
public sealed class TuningFile
{
    // Read once per process, by reflection over the two types that hold tuning values.
    private static readonly TuningShape Shape = TuningShape.Of(typeof(Parameters), typeof(GameManager));

    // Shared by every world in the process; nothing can change it. Two threads that race on the first read each load
    // an equal file and keep one.
    private static TuningFile? cached;

    private readonly object[] values;

    private TuningFile(object[] values) => this.values = values;

    /// <summary>The tuning file of the data folder, read once per process.</summary>
    public static TuningFile Default => cached ??= Load(ContentPaths.ParametersFile);

    /// <summary>Reads and checks a tuning file; a missing file, a folder in its place or a wrong value names the file, the field and what is wrong.</summary>
    public static TuningFile Load(string path)
    {
        if (!File.Exists(path) && !Directory.Exists(path)) throw new ContentException($"{path}: the tuning file is missing");
        return new TuningFile(Shape.Read(JsonObjectReader.Open(path)));
    }

    /// <summary>Reads tuning values from JSON text (tests).</summary>
    internal static TuningFile Parse(string file, string json) => new(Shape.Read(JsonObjectReader.Parse(file, json)));

    /// <summary>Puts the values declared on <paramref name="target"/>'s type on it (a scene's tuning table, its match controller), each table a copy of its own.</summary>
    public void ApplyTo(Component target) => Shape.ApplyTo(values, target);

    /// <summary>One value by its field's name (<c>nameof(Parameters.TowerDist)</c>); a table comes as a copy.</summary>
    public T Get<T>(string name) => (T)Shape.Copy(values, name);
}
