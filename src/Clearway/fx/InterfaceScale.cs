using Clearway.Engine;

/// <summary>
/// The size of the interface's texts and buttons, in percent of the size fitted to the window (75 to 150); the
/// board keeps its own fit and takes the room that is left. Kept in the preference store; a value that is missing or
/// out of range reads as 100. Setting it stores it and every scene lays itself out again at its next frame. The
/// command line's <c>--scale</c> holds it for one run without storing it.
/// </summary>
public static class InterfaceScale
{
    public const int Min = 75, Max = 150, Default = 100;

    /// <summary>Set from the command line: the percent for this run, stored nowhere (0: none).</summary>
    public static int ForThisRun { get; set; }

    public static int Percent
    {
        get
        {
            if (ForThisRun != 0) return ForThisRun;
            if (!Runtime.HasCurrent) return Default;
            // Read once per store: the scenes ask every frame whether to lay themselves out again.
            var store = Runtime.Current.Preferences;
            if (!ReferenceEquals(store, readFrom))
            {
                int v = store.GetInt(PreferenceKeys.InterfaceScale, 0);
                read = v is >= Min and <= Max ? v : Default;
                readFrom = store;
            }
            return read;
        }
        set
        {
            int v = Math.Clamp(value, Min, Max);
            int was = Percent;
            ForThisRun = 0;
            Prefs.SetInt(PreferenceKeys.InterfaceScale, v);
            readFrom = null;
            if (v != was) Changed?.Invoke();
        }
    }

    private static object? readFrom;
    private static int read = Default;

    /// <summary>The percent as a factor of the fitted size.</summary>
    public static float Factor => Percent / 100f;

    /// <summary>Raised when <see cref="Percent"/> is set to a new value.</summary>
    public static event Action? Changed;

    internal static void ResetForTests()
    {
        Changed = null;
        ForThisRun = 0;
        readFrom = null;
    }
}
