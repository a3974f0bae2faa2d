using Clearway.Engine;

/// <summary>
/// The process-wide store of typed values under text keys, kept in memory and written whole to "saves.bin"
/// in the persistent data folder after every committed change. It loads itself on first use and then
/// migrates the legacy save text (JSON under the preference key "Save") into the file once.
/// </summary>
/// <remarks>
/// Faults never reach the caller: an unreadable file or text, a value asked for under the wrong type, or a
/// write that fails each give one error line in the log, and the store keeps working with what it held.
/// A file that is not a store is never written over: it is moved aside, byte for byte, under a name with the
/// time in it. A file that could not be read for another reason (an I/O error) is left alone, and nothing is
/// saved over it for the rest of the run. What the player should know of either is in <see cref="Warnings"/>.
/// Main thread only; no locks.
/// </remarks>
public static class SaveSystem
{
    public const string FileName = "saves.bin";
    public const string LegacyKey = PreferenceKeys.LegacySave;

    private static Dictionary<string, ISaveItem>? items;
    private static bool isInit;
    // A migrated legacy text is deleted only once its items are safely in the file; until then it stays,
    // so a failed write cannot lose them.
    private static bool legacyAwaitingWrite;
    // Why nothing may be written over the file in this run; null while writes may go ahead.
    private static string? writeBlock;
    // A committed change did not reach the file; the exit tries once more.
    private static bool commitFailed;
    private static readonly List<string> warnings = new();

    /// <summary>Opens the temporary file of a save; tests swap it to simulate a full disk or a torn write.</summary>
    internal static Func<string, Stream> openTempFile = DefaultOpenTempFile;
    /// <summary>Reads the save file whole; tests swap it to simulate a read that fails.</summary>
    internal static Func<string, byte[]> readAllBytes = File.ReadAllBytes;

    /// <summary>Lines for the player about the save file (a damaged file kept aside, a file that could not be read), oldest first.</summary>
    public static IReadOnlyList<string> Warnings => warnings;

    private static string FilePath => Path.Join(App.DataPath, FileName);

    /// <summary>First call only: starts an empty store and loads the legacy text and the file into it.</summary>
    public static void Init()
    {
        if (isInit) return;
        // Set before loading: the save inside the migration must not start a second initialisation.
        isInit = true;
        items = new Dictionary<string, ISaveItem>(StringComparer.Ordinal);
        LoadStore();
    }

    /// <summary>
    /// Migrates the legacy save text if there is one, then reads the save file if it exists. On a store not
    /// yet initialised this is its initialisation (which loads once).
    /// </summary>
    public static void Load()
    {
        if (!isInit) Init();
        else LoadStore();
    }

    /// <summary>Writes the whole store to the save file.</summary>
    public static void Save()
    {
        EnsureInit();
        TryWriteFile();
    }

    /// <summary>Writes the whole store as the legacy JSON text under the preference key "Save".</summary>
    public static void SaveToJson()
    {
        EnsureInit();
        try
        {
            Prefs.SetString(LegacyKey, LegacySaveText.Write(items!));
        }
        catch (Exception e)
        {
            Log.Error($"The save store could not be written as text: {e.Message}");
        }
    }

    /// <summary>
    /// Stores <paramref name="item"/> under <paramref name="key"/> as a new record, replacing any entry of
    /// that key whatever its type, and writes the file unless <paramref name="commitSave"/> is false.
    /// </summary>
    /// <exception cref="NotSupportedException"><typeparamref name="T"/> is not a save type (see <see cref="RegisterType{T}"/>).</exception>
    public static void Set<T>(string key, T item, bool commitSave = true)
    {
        var kind = SaveTypes.ForValueType(typeof(T))
            ?? throw new NotSupportedException($"{typeof(T)} is not a save type; register it with SaveSystem.RegisterType first.");
        // Refused now, not at the next start, where a value the readers cannot take would cost the whole file.
        ((SaveKind<T>)kind).CheckReadable(key, item);
        EnsureInit();
        items![key] = new SaveItem<T>(key, item);
        if (commitSave) TryWriteFile();
    }

    /// <summary>
    /// The value under <paramref name="key"/> if it was stored as <typeparamref name="T"/>; the default of
    /// <typeparamref name="T"/> if the key is absent, or (with an error line) if it holds another type.
    /// </summary>
    public static T Get<T>(string key)
    {
        EnsureInit();
        if (!items!.TryGetValue(key, out var record)) return default!;
        if (record is SaveItem<T> typed) return typed.item;
        Log.Error("Error key: " + key + ": " + $"the item is stored as {SaveTypes.Describe(ValueTypeOf(record))}, not as {SaveTypes.Describe(typeof(T))}");
        return default!;
    }

    /// <summary>Removes the entry and writes the file; an absent key changes nothing and writes nothing.</summary>
    public static void Remove(string key)
    {
        EnsureInit();
        if (items!.Remove(key)) TryWriteFile();
    }

    /// <summary>The live map itself, not a copy; null before the store is first initialised (this does not initialise it).</summary>
    public static Dictionary<string, ISaveItem>? GetItems() => items;

    /// <summary>
    /// Adds a value type the store may keep, under a stable <paramref name="tag"/> written into the save file
    /// in place of a type name. Registering the same pair again does nothing; a tag or type already taken
    /// by another pair is refused. Types reached inside a registered value that the JSON text would name
    /// (nested objects, collections) need registering too.
    /// </summary>
    public static void RegisterType<T>(string tag) => SaveTypes.Register<T>(tag);

    /// <summary>
    /// Decodes a save file's bytes without touching the store. False (with the reason) for anything that
    /// is not a well-formed map of allow-listed records; never throws. Safe to call from several threads.
    /// </summary>
    public static bool TryReadFile(ReadOnlyMemory<byte> data, out Dictionary<string, ISaveItem>? result, out string? error) =>
        TryRead(() => SaveFileFormat.Read(data), out result, out error);

    /// <summary>
    /// Parses a legacy save text without touching the store. True with a null map for a text that holds no
    /// map (JSON null); false (with the reason) for anything unreadable or naming a type outside the list.
    /// Never throws; safe to call from several threads.
    /// </summary>
    public static bool TryReadLegacy(string text, out Dictionary<string, ISaveItem>? result, out string? error) =>
        TryRead(() => LegacySaveText.Read(text), out result, out error);

    private static bool TryRead(Func<Dictionary<string, ISaveItem>?> read, out Dictionary<string, ISaveItem>? result, out string? error)
    {
        try
        {
            result = read();
            error = null;
            return true;
        }
        catch (Exception e)
        {
            result = null;
            error = Describe(e);
            return false;
        }
    }

    /// <summary>
    /// At the end of the run: a committed change whose write failed is tried once more. Changes made without a
    /// commit are not written, as at any other time. False when the store holds changes the file does not.
    /// </summary>
    public static bool SaveAtExit()
    {
        if (!isInit || !commitFailed) return true;
        return TryWriteFile();
    }

    /// <summary>Back to the start of a process: uninitialised, no map, only the built-in save types.</summary>
    internal static void ResetForTests()
    {
        items = null;
        isInit = false;
        legacyAwaitingWrite = false;
        writeBlock = null;
        commitFailed = false;
        warnings.Clear();
        openTempFile = DefaultOpenTempFile;
        readAllBytes = File.ReadAllBytes;
        SaveTypes.Reset();
    }

    private static void EnsureInit()
    {
        if (!isInit) Init();
    }

    private static void LoadStore()
    {
        string path = FilePath;
        RemoveLeftoverTemps();
        bool readFile = true;
        if (Prefs.HasKey(LegacyKey))
        {
            if (TryReadLegacy(Prefs.GetString(LegacyKey), out var legacy, out var error))
            {
                Log.Info("Migration to binary SaveSystem");
                if (legacy == null)
                {
                    // A text holding no map has nothing to migrate; writing the still empty store would
                    // only wipe the file's items.
                    Prefs.DeleteKey(LegacyKey);
                }
                else
                {
                    items = legacy;
                    legacyAwaitingWrite = true;
                    // The text's items replace the file's; a file that is not a store goes aside first, not under.
                    if (File.Exists(path)) TryRead(path, out _);
                    // Reading back a file that was not replaced would bring back the items the text overrides.
                    readFile = TryWriteFile();
                }
            }
            else
            {
                Log.Error($"The legacy save text cannot be read ({error}); it is kept for the next start.");
            }
        }
        if (readFile) ReadFile(path);
    }

    private static void ReadFile(string path)
    {
        if (TryRead(path, out var read)) items = read ?? items;
    }

    /// <summary>
    /// Reads the save file. True with its map, or with none when there is no file. A file that is not a store
    /// is moved aside and gives false; so does a read that fails, which also stops every write over the file.
    /// </summary>
    private static bool TryRead(string path, out Dictionary<string, ISaveItem>? read)
    {
        read = null;
        byte[] data;
        try
        {
            var facts = FileCheck.Look(path);
            if (facts.Kind == FileKind.Missing && !facts.IsLink) return true;
            if (facts.Kind != FileKind.Regular)
            {
                // A pipe, a device or a folder in its place is not opened, and not replaced either: it is the player's.
                writeBlock = FileCheck.Problem(path, facts, missingIsFine: false)!;
                Log.Error($"The save file '{path}' is not read: {writeBlock}; it is left as it is, and nothing is saved over it in this run.");
                warnings.Add($"The save file cannot be used: {writeBlock}; nothing is saved over it until the next start.");
                return false;
            }
            if (facts.Size > SaveFileFormat.MaxFileBytes)
            {
                KeepDamaged(path, $"{facts.Size} bytes is not a save file");
                return false;
            }
            data = readAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            writeBlock = Describe(e);
            Log.Error($"The save file '{path}' cannot be read ({writeBlock}); it is left as it is, and nothing is saved over it in this run.");
            warnings.Add("The save file could not be read; it is left as it is, and nothing is saved over it until the next start.");
            return false;
        }
        if (TryReadFile(data, out read, out var error)) return true;
        KeepDamaged(path, error!);
        return false;
    }

    /// <summary>Moves a file that is not a store aside, byte for byte, under a name no earlier copy has taken.</summary>
    private static void KeepDamaged(string path, string error)
    {
        string stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss-fff", System.Globalization.CultureInfo.InvariantCulture);
        string aside = path + ".damaged-" + stamp;
        for (int n = 2; File.Exists(aside) || Directory.Exists(aside); n++) aside = path + ".damaged-" + stamp + "-" + n;
        try
        {
            File.Move(path, aside, overwrite: false);
            DurableFile.FlushFolder(Path.GetDirectoryName(path)!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            writeBlock = "a damaged save file that cannot be moved aside";
            Log.Error($"The save file '{path}' cannot be read ({error}) and cannot be moved aside ({Describe(e)}); it is left as it is, and nothing is saved over it in this run.");
            warnings.Add("The save file is damaged and could not be kept aside; nothing is saved over it until the next start.");
            return;
        }
        Log.Error($"The save file '{path}' cannot be read ({error}); it was kept as '{aside}', and the store goes on with {items!.Count} items.");
        warnings.Add($"The save file was damaged; a copy was kept as {Path.GetFileName(aside)}.");
    }

    /// <summary>
    /// Writes the store to a temporary file beside the save file, forces it to disk and renames it over the
    /// save file, so a process killed at any moment leaves either the old file or the new one.
    /// </summary>
    private static bool TryWriteFile()
    {
        // Said once when the block began; every write of the run is silently kept in memory.
        if (writeBlock != null) return false;
        string path = FilePath;
        string temp = path + "." + Guid.NewGuid().ToString("N") + ".tmp";
        try
        {
            var bytes = SaveFileFormat.Write(items!);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            using (var s = openTempFile(temp))
            {
                s.Write(bytes.Span);
                if (s is FileStream fs) fs.Flush(flushToDisk: true);
                else s.Flush();
            }
            File.Move(temp, path, overwrite: true);
            // The rename is durable only once the folder's entry is on disk too.
            DurableFile.FlushFolder(Path.GetDirectoryName(path)!);
        }
        catch (Exception e)
        {
            Log.Error($"The save file '{path}' could not be written ({Describe(e)}); the change is kept in memory only.");
            TryDelete(temp);
            commitFailed = true;
            return false;
        }
        commitFailed = false;
        if (legacyAwaitingWrite)
        {
            legacyAwaitingWrite = false;
            Prefs.DeleteKey(LegacyKey);
        }
        return true;
    }

    private static Stream DefaultOpenTempFile(string path) =>
        new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 0);

    /// <summary>A write killed before its rename leaves its temporary file; it holds nothing the store needs.</summary>
    private static void RemoveLeftoverTemps()
    {
        try
        {
            string folder = App.DataPath;
            if (!Directory.Exists(folder)) return;
            foreach (var f in Directory.EnumerateFiles(folder, FileName + ".*.tmp")) TryDelete(f);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    private static Type ValueTypeOf(ISaveItem record)
    {
        var t = record.GetType();
        return t.IsGenericType && t.GetGenericTypeDefinition() == typeof(SaveItem<>) ? t.GetGenericArguments()[0] : t;
    }

    private static string Describe(Exception e) =>
        e.InnerException != null && e is not IOException ? e.Message + " " + e.InnerException.Message : e.Message;
}
