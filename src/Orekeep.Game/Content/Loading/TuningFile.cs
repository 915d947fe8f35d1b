using Orekeep.Game.Match;

namespace Orekeep.Game.Content.Loading;

/// <summary>
/// The tuning values of parameters.json: the fields of <see cref="Parameters"/> under their own names, plus the stone
/// prices of the two tower kinds that the match controller holds. Every field is required and checked. These are the
/// values of Normal; the file's difficulty table ("Difficulty") gives Easy and Hard other values of the enemy's side
/// (those named Enemy…), each checked as the value it replaces.
/// </summary>
public sealed record TuningFile
{
    public float PlayerSpeed { get; init; }
    public float EnemySpeed { get; init; }
    public float[] PlayerUnitSpeed { get; init; } = [];
    public float[] EnemyUnitSpeed { get; init; } = [];
    public int PlayerDMG { get; init; }
    public int[] SwordManDMG { get; init; } = [];
    public int[] ArcherDMG { get; init; } = [];
    public int[] MageDMG { get; init; } = [];
    public int[] PlayerHP { get; init; } = [];
    public int[] SwordManHP { get; init; } = [];
    public int[] ArcherHP { get; init; } = [];
    public int[] MageHP { get; init; } = [];
    public float ArcherAttackDist { get; init; }
    public float MageAttackDist { get; init; }
    public int TowerHP { get; init; }
    public int TowerDMG { get; init; }
    public float TowerAttackDelay { get; init; }
    public float TowerDist { get; init; }
    public int[] GoldCost { get; init; } = [];
    public int[] EnemyGoldCost { get; init; } = [];
    public float EnemyMineTime { get; init; }
    public float EnemyUnitDelay { get; init; }
    public int stoneArcher { get; init; }
    public int stoneMage { get; init; }

    /// <summary>The field of the difficulty table.</summary>
    public const string DifficultyTable = "Difficulty";

    /// <summary>Every difficulty but Normal, with the values it plays; Normal plays this file's own.</summary>
    private Dictionary<Difficulty, TuningFile> difficulties = new();

    /// <summary>The values a match at <paramref name="difficulty"/> plays (the file's own for Normal, or for a difficulty the table leaves out).</summary>
    public TuningFile At(Difficulty difficulty) => difficulties.TryGetValue(difficulty, out var t) ? t : this;

    // Shared by every world in the process and never handed out (callers get copies), so nothing writes to it; two
    // threads that race on the first read each load an equal file and keep one.
    private static TuningFile? cached;

    /// <summary>
    /// The tuning file of the data folder, read once per process. Each read is a copy with arrays of its own: a
    /// change to one (a test's, a scene's) never reaches the next.
    /// </summary>
    public static TuningFile Default => Shipped.Copy();

    /// <summary>The values of <paramref name="difficulty"/> in the tuning file of the data folder, as a copy like <see cref="Default"/>.</summary>
    public static TuningFile For(Difficulty difficulty) => Shipped.At(difficulty).Copy();

    /// <summary>The towers' shooting range in the tuning file of the data folder (no copy made for one number).</summary>
    public static float DefaultTowerDist => Shipped.TowerDist;

    private static TuningFile Shipped => cached ??= Load(ContentPaths.ParametersFile);

    /// <summary>A copy with arrays of its own (a record's <c>with</c> shares them).</summary>
    private TuningFile Copy() => this with
    {
        PlayerUnitSpeed = (float[])PlayerUnitSpeed.Clone(),
        EnemyUnitSpeed = (float[])EnemyUnitSpeed.Clone(),
        SwordManDMG = (int[])SwordManDMG.Clone(),
        ArcherDMG = (int[])ArcherDMG.Clone(),
        MageDMG = (int[])MageDMG.Clone(),
        PlayerHP = (int[])PlayerHP.Clone(),
        SwordManHP = (int[])SwordManHP.Clone(),
        ArcherHP = (int[])ArcherHP.Clone(),
        MageHP = (int[])MageHP.Clone(),
        GoldCost = (int[])GoldCost.Clone(),
        EnemyGoldCost = (int[])EnemyGoldCost.Clone(),
    };

    /// <summary>Reads and checks a tuning file; a missing file, a malformed value or a short array names the file and field.</summary>
    public static TuningFile Load(string path)
    {
        if (!File.Exists(path)) throw new ContentException($"{path}: the tuning file is missing");
        return Read(JsonObjectReader.Open(path));
    }

    /// <summary>Reads tuning values from JSON text (tests).</summary>
    internal static TuningFile Parse(string file, string json) => Read(JsonObjectReader.Parse(file, json));

    private static TuningFile Read(JsonObjectReader r)
    {
        var t = ReadValues(r, withTable: true, out var table);
        if (table != null) t.difficulties = ReadDifficulties(r, table);
        return t;
    }

    // Each difficulty's values are the file's with the difficulty's in their place, read and checked the same way.
    private static Dictionary<Difficulty, TuningFile> ReadDifficulties(JsonObjectReader file, JsonObjectReader table)
    {
        var read = new Dictionary<Difficulty, TuningFile>();
        foreach (var name in table.Names)
        {
            if (!DifficultyNames.TryParse(name, out var d) || d == Difficulty.Normal || name != DifficultyNames.Name(d))
                throw table.FailAt(name, "is not a difficulty of the table, which are \"Easy\" and \"Hard\" (Normal plays the values above)");
            var entry = table.Object(name);
            foreach (var field in entry.Names)
                if (!field.StartsWith("Enemy", StringComparison.Ordinal))
                    throw entry.FailAt(field, "is not a value of the enemy's side: a difficulty changes only those (the values named Enemy…)");
            read[d] = ReadValues(file.Overlaid(entry, DifficultyTable), withTable: false, out _);
        }
        return read;
    }

    private static TuningFile ReadValues(JsonObjectReader r, bool withTable, out JsonObjectReader? table)
    {
        var t = new TuningFile
        {
            PlayerSpeed = Positive(r, nameof(PlayerSpeed)),
            EnemySpeed = Positive(r, nameof(EnemySpeed)),
            PlayerUnitSpeed = r.FloatArray(nameof(PlayerUnitSpeed), 3),
            EnemyUnitSpeed = r.FloatArray(nameof(EnemyUnitSpeed), 3),
            PlayerDMG = r.Int(nameof(PlayerDMG)),
            SwordManDMG = r.IntArray(nameof(SwordManDMG), 2),
            ArcherDMG = r.IntArray(nameof(ArcherDMG), 2),
            MageDMG = r.IntArray(nameof(MageDMG), 2),
            PlayerHP = r.IntArray(nameof(PlayerHP), 2),
            SwordManHP = r.IntArray(nameof(SwordManHP), 2),
            ArcherHP = r.IntArray(nameof(ArcherHP), 2),
            MageHP = r.IntArray(nameof(MageHP), 2),
            ArcherAttackDist = Positive(r, nameof(ArcherAttackDist)),
            MageAttackDist = Positive(r, nameof(MageAttackDist)),
            TowerHP = r.Int(nameof(TowerHP)),
            TowerDMG = r.Int(nameof(TowerDMG)),
            TowerAttackDelay = Positive(r, nameof(TowerAttackDelay)),
            TowerDist = Positive(r, nameof(TowerDist)),
            GoldCost = r.IntArray(nameof(GoldCost), 3),
            EnemyGoldCost = r.IntArray(nameof(EnemyGoldCost), 3),
            EnemyMineTime = Positive(r, nameof(EnemyMineTime)),
            EnemyUnitDelay = Positive(r, nameof(EnemyUnitDelay)),
            stoneArcher = r.Int(nameof(stoneArcher)),
            stoneMage = r.Int(nameof(stoneMage)),
        };
        table = withTable ? r.OptionalObject(DifficultyTable) : null;
        r.EnsureNoUnknown();
        if (t.stoneArcher < 1) throw r.FailAt(nameof(stoneArcher), "must be at least 1");
        if (t.stoneMage < 1) throw r.FailAt(nameof(stoneMage), "must be at least 1");
        if (t.TowerHP < 1) throw r.FailAt(nameof(TowerHP), "must be at least 1");
        return t;
    }

    private static float Positive(JsonObjectReader r, string name)
    {
        var v = r.Float(name);
        if (v <= 0) throw r.FailAt(name, $"must be above 0, not {v}");
        return v;
    }

    /// <summary>Puts the values on a scene's tuning table.</summary>
    public void ApplyTo(Parameters p)
    {
        p.PlayerSpeed = PlayerSpeed;
        p.EnemySpeed = EnemySpeed;
        p.PlayerUnitSpeed = (float[])PlayerUnitSpeed.Clone();
        p.EnemyUnitSpeed = (float[])EnemyUnitSpeed.Clone();
        p.PlayerDMG = PlayerDMG;
        p.SwordManDMG = (int[])SwordManDMG.Clone();
        p.ArcherDMG = (int[])ArcherDMG.Clone();
        p.MageDMG = (int[])MageDMG.Clone();
        p.PlayerHP = (int[])PlayerHP.Clone();
        p.SwordManHP = (int[])SwordManHP.Clone();
        p.ArcherHP = (int[])ArcherHP.Clone();
        p.MageHP = (int[])MageHP.Clone();
        p.ArcherAttackDist = ArcherAttackDist;
        p.MageAttackDist = MageAttackDist;
        p.TowerHP = TowerHP;
        p.TowerDMG = TowerDMG;
        p.TowerAttackDelay = TowerAttackDelay;
        p.TowerDist = TowerDist;
        p.GoldCost = (int[])GoldCost.Clone();
        p.EnemyGoldCost = (int[])EnemyGoldCost.Clone();
        p.EnemyMineTime = EnemyMineTime;
        p.EnemyUnitDelay = EnemyUnitDelay;
    }
}
