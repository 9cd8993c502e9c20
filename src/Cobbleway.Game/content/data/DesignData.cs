using System.Diagnostics.CodeAnalysis;
using Cobbleway.Engine;

namespace Halvex.Cobbleway;

/// <summary>
/// Every designer asset of the game, read from the JSON files of the data folder and checked at
/// start. Assets are shared by reference and never saved; each load makes fresh objects, so the
/// coefficients a gift changes in memory never leak from one load to the next.
/// </summary>
public sealed class DesignData
{
    /// <summary>Environment variable naming the data folder; overrides the search.</summary>
    public const string DataDirVariable = "COBBLEWAY_DATA";
    /// <summary>Name of the data folder the search looks for.</summary>
    public const string DataFolderName = "data";
    /// <summary>Design files are a few kilobytes; a larger one is not ours.</summary>
    const long MaxFileBytes = 16 * 1024 * 1024;
    /// <summary>The file that marks a folder as the data folder.</summary>
    public const string MarkerFile = "settings.json";

    /// <summary>The files of the game's data and the assets they hold. New kinds of asset are added here.</summary>
    public static readonly IReadOnlyList<DesignFile> Files =
    [
        DesignFile.Single<GameSettings>("settings.json"),
        DesignFile.Single<CoreCoefficient>("coefficients.json"),
        DesignFile.Catalog<EffectMaster>("effects.json"),
        DesignFile.Catalog<ManagerMaster>("managers.json"),
        DesignFile.Catalog<ManagerCost>("manager_costs.json"),
        DesignFile.Catalog<UpgradableParamMaster>("upgrade_params.json"),
        DesignFile.Single<EntranceMaster>("entrance.json"),
        DesignFile.Catalog<BoardingGateBase>("gate_common.json"),
        DesignFile.Catalog<BoardingGateMaster>("gates.json"),
        DesignFile.Catalog<TransportHouseBase>("station_common.json"),
        DesignFile.Catalog<TransportStationMaster>("stations.json"),
        DesignFile.Single<TownLayout>("town.json"),
        DesignFile.Single<RandomGiftMaster>("gifts.json"),
        DesignFile.Single<ServiceSettings>("services.json"),
    ];

    readonly Dictionary<Type, object> singles = new();
    readonly Dictionary<Type, DesignBinder.Catalog> catalogs = new();
    readonly Dictionary<Type, Array> lists = new();

    DesignData(string source) { Source = source; }

    /// <summary>The folder the data came from.</summary>
    public string Source { get; }

    public GameSettings GameSettings => Single<GameSettings>();
    public CoreCoefficient CoreCoefficient => Single<CoreCoefficient>();
    public IReadOnlyList<EffectMaster> Effects => All<EffectMaster>();
    public IReadOnlyList<ManagerMaster> Managers => All<ManagerMaster>();
    public IReadOnlyList<UpgradableParamMaster> UpgradableParams => All<UpgradableParamMaster>();
    public EntranceMaster Entrance => Single<EntranceMaster>();
    /// <summary>Every boarding gate's design, in file order.</summary>
    public IReadOnlyList<BoardingGateMaster> BoardingGates => All<BoardingGateMaster>();
    /// <summary>Every transport station's design, in file order (ids 1, 2, 3, ...).</summary>
    public IReadOnlyList<TransportStationMaster> Stations => All<TransportStationMaster>();
    /// <summary>Where everything of the main scene stands.</summary>
    public TownLayout Town => Single<TownLayout>();
    /// <summary>The designs the random gift draws from.</summary>
    public RandomGiftMaster Gifts => Single<RandomGiftMaster>();
    /// <summary>The video and analytics layers' deployment settings.</summary>
    public ServiceSettings Services => Single<ServiceSettings>();

    public EffectMaster GetEffect(int id) => Get<EffectMaster>(id);
    public ManagerMaster GetManager(int id) => Get<ManagerMaster>(id);
    public ManagerCost GetManagerCost(string name) => Get<ManagerCost>(name);
    public UpgradableParamMaster GetUpgradableParam(string name) => Get<UpgradableParamMaster>(name);

    /// <summary>The asset of a one-asset file.</summary>
    public T Single<T>() where T : class =>
        singles.TryGetValue(typeof(T), out object? a) ? (T)a : throw new InvalidOperationException($"No design data file holds a {typeof(T).Name}");

    /// <summary>The entries of a catalogue, in file order.</summary>
    public IReadOnlyList<T> All<T>() where T : class =>
        lists.TryGetValue(typeof(T), out Array? a) ? (T[])a : throw new InvalidOperationException($"No design data file holds {typeof(T).Name} entries");

    /// <summary>The catalogue entry with this id; fails naming the id when there is none.</summary>
    public T Get<T>(int id) where T : class =>
        TryGet(id, out T? a) ? a : throw new KeyNotFoundException($"Cannot find {typeof(T).Name} with id: {id}");

    /// <summary>The catalogue entry with this name; fails naming it when there is none.</summary>
    public T Get<T>(string name) where T : class =>
        TryGet(name, out T? a) ? a : throw new KeyNotFoundException($"Cannot find {typeof(T).Name} with name: {name}");

    public bool TryGet<T>(int id, [NotNullWhen(true)] out T? asset) where T : class
    {
        asset = CatalogOf<T>().byId.TryGetValue(id, out object? a) ? (T)a : null;
        return asset != null;
    }

    public bool TryGet<T>(string name, [NotNullWhen(true)] out T? asset) where T : class
    {
        asset = CatalogOf<T>().byName.TryGetValue(name, out object? a) ? (T)a : null;
        return asset != null;
    }

    DesignBinder.Catalog CatalogOf<T>() =>
        catalogs.TryGetValue(typeof(T), out var c) ? c : throw new InvalidOperationException($"No design data file holds {typeof(T).Name} entries");

    internal void AddSingle(Type t, object asset) => singles[t] = asset;

    internal void AddCatalog(DesignBinder.Catalog c)
    {
        catalogs[c.file.type] = c;
        var arr = Array.CreateInstance(c.file.type, c.items.Count);
        for (int i = 0; i < c.items.Count; i++) arr.SetValue(c.items[i], i);
        lists[c.file.type] = arr;
    }

    /// <summary>Reads and checks every file of the game's data in dataDir. Throws <see cref="DesignDataException"/>.</summary>
    public static DesignData Load(string dataDir) => Load(dataDir, Files);

    /// <summary>Reads and checks the given files in dataDir. Throws <see cref="DesignDataException"/>.</summary>
    public static DesignData Load(string dataDir, IReadOnlyList<DesignFile> files)
    {
        string dir = Path.GetFullPath(dataDir);
        if (!Directory.Exists(dir)) throw new DesignDataException(null, null, null, $"the data folder {dir} does not exist");
        var data = new DesignData(dir);
        DesignBinder.Load(data, files, name => ReadFile(dir, name), dir);
        return data;
    }

    /// <summary>Reads and checks file texts given by file name (fixtures and tools). Throws <see cref="DesignDataException"/>.</summary>
    public static DesignData LoadTexts(IReadOnlyDictionary<string, string> texts, IReadOnlyList<DesignFile>? files = null)
    {
        var data = new DesignData("(memory)");
        DesignBinder.Load(data, files ?? Files, name => texts.TryGetValue(name, out string? t) ? t : null, "the given texts");
        return data;
    }

    /// <summary>
    /// Finds the data folder and loads it; on broken data logs one line per problem and returns
    /// false, so the host can exit with clear lines instead of a stack trace.
    /// </summary>
    public static bool TryLoad(string? explicitDir, [NotNullWhen(true)] out DesignData? data)
    {
        try
        {
            data = Load(FindDataDir(explicitDir));
            Log.Info("DesignData - Loaded " + data.Source);
            return true;
        }
        catch (DesignDataException ex)
        {
            foreach (DesignDataException e in ex.Errors) Log.Error(e.Message);
            if (ex.Errors.Count > 1) Log.Error($"DesignData - {ex.Errors.Count} problems in the design data");
            data = null;
            return false;
        }
    }

    /// <summary>
    /// Checks a data folder (null: the usual search) and writes one line per problem to
    /// <paramref name="output"/>, then a closing line. The number of problems; 0 when clean.
    /// </summary>
    public static int Check(string? explicitDir, TextWriter output)
    {
        string where = explicitDir ?? "the design data";
        try
        {
            string dir = FindDataDir(explicitDir);
            where = dir;
            Load(dir);
            output.WriteLine($"Design data in {dir}: no problems found.");
            return 0;
        }
        catch (DesignDataException ex)
        {
            foreach (DesignDataException e in ex.Errors) output.WriteLine(e.Message);
            output.WriteLine($"Design data in {where}: {ex.Errors.Count} problem{(ex.Errors.Count == 1 ? "" : "s")} found.");
            return ex.Errors.Count;
        }
    }

    /// <summary>
    /// The data folder: explicitDir when given, else the COBBLEWAY_DATA variable, else the data
    /// folder the game ships with, beside the executable (inside a macOS app, in its Resources).
    /// Never the working folder: a game started from another project's folder must not read
    /// that project's files.
    /// </summary>
    public static string FindDataDir(string? explicitDir = null)
    {
        if (!string.IsNullOrWhiteSpace(explicitDir)) return Existing(explicitDir, "given");
        string? fromEnv = Environment.GetEnvironmentVariable(DataDirVariable);
        if (!string.IsNullOrWhiteSpace(fromEnv)) return Existing(fromEnv, "from " + DataDirVariable);
        string baseDir = Path.TrimEndingDirectorySeparator(AppContext.BaseDirectory);
        string beside = Path.Combine(baseDir, DataFolderName);
        if (File.Exists(Path.Combine(beside, MarkerFile))) return beside;
        string resources = Path.GetFullPath(Path.Combine(baseDir, "..", "Resources", DataFolderName));
        if (Path.GetFileName(baseDir) == "MacOS" && File.Exists(Path.Combine(resources, MarkerFile))) return resources;
        throw new DesignDataException(null, null, null,
            $"cannot find the design data: no {DataFolderName}/{MarkerFile} beside the game in {baseDir}; reinstall the game, or set {DataDirVariable} to the folder");
    }

    static string Existing(string dir, string how)
    {
        string full = Path.GetFullPath(dir);
        if (!Directory.Exists(full)) throw new DesignDataException(null, null, null, $"the data folder {full} ({how}) does not exist");
        return full;
    }

    static readonly System.Text.UTF8Encoding Strict = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    static string? ReadFile(string dir, string name)
    {
        string path = Path.Combine(dir, name);
        // Only a regular file is opened: a FIFO or a device in its place would hang or flood the start.
        switch (DataFile.TryRead(path, MaxFileBytes, out byte[] bytes, out string problem))
        {
            case DataFile.ReadOutcome.Missing: return null;
            case DataFile.ReadOutcome.Refused: throw new DesignDataException(name, null, null, "cannot be read: " + problem);
        }
        // A lenient decoding would turn bad bytes into replacement characters that then pass as text.
        try { return Strict.GetString(bytes); }
        catch (System.Text.DecoderFallbackException ex)
        {
            throw new DesignDataException(name, null, null, $"is not valid UTF-8 text (at byte {ex.Index})");
        }
    }
}
