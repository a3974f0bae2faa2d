using Clearway.Engine;

/// <summary>
/// Tells the player, in one line on screen, when progress is at risk: once for each reason the preference
/// store cannot save (a read-only folder, a full disk, a file another program holds), once when everything
/// is saved again after that, and once for each warning of the preference store and the save file (a damaged
/// file kept aside), and once for each file the game would not open (a pipe or a device where a level file
/// or a cache entry belongs).
/// Made once at start-up; lives for the whole run.
/// </summary>
public sealed class SaveWarnings : Component
{
    public const string ObjectName = "SaveWarnings";
    /// <summary>A problem must last this long before it is shown: a lock held for a moment is no news.</summary>
    public const float Patience = 1f;

    private readonly HashSet<string> told = new(StringComparer.Ordinal);
    private string? problem;
    private float problemSince;
    private bool toldAtRisk;
    private int prefsWarningsTold, saveWarningsTold, refusalsTold;

    public static SaveWarnings Create()
    {
        var o = new SceneObject(ObjectName);
        App.KeepAcrossLoads(o);
        return o.AddComponent<SaveWarnings>();
    }

    protected override void Update()
    {
        var store = Runtime.Current.Preferences;
        string? now = store.Problem;
        if (now != problem)
        {
            problem = now;
            problemSince = Time.Now;
        }
        if (problem != null && Time.Now - problemSince >= Patience && told.Add(problem))
        {
            Notice.Show("Progress cannot be saved: " + problem + ".");
            toldAtRisk = true;
        }
        if (problem == null && toldAtRisk && store.UnsavedKeys.Count == 0)
        {
            Notice.Show("Progress is saved again.");
            toldAtRisk = false;
        }
        var prefsWarnings = store.Warnings;
        while (prefsWarningsTold < prefsWarnings.Count) Notice.Show(prefsWarnings[prefsWarningsTold++]);
        var saveWarnings = SaveSystem.Warnings;
        while (saveWarningsTold < saveWarnings.Count) Notice.Show(saveWarnings[saveWarningsTold++]);
        if (FileCheck.RefusalCount > refusalsTold)
        {
            var refusals = FileCheck.Refusals;
            while (refusalsTold < refusals.Count) Notice.Show(refusals[refusalsTold++]);
        }
    }
}
