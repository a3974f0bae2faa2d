namespace Clearway.Soak;

/// <summary>The kill test's counter in the save store, read as a fresh process would read it.</summary>
internal static class SaveProbe
{
    public static long ReadCounter(string key)
    {
        SaveSystem.ResetForTests();
        return SaveSystem.Get<long>(key);
    }

    public static void WriteCounter(string key, long value) => SaveSystem.Set(key, value, commitSave: true);
}
