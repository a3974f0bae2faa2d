using System.Numerics;
using Clearway.Engine;
using Clearway.Puzzles;

/// <summary>
/// The main menu's Continue button. Once any level has been completed it opens the first level not yet completed
/// of the region played last (of the next region with one, when that region is complete); before that, and when
/// every level is complete, it is not shown and the Play button takes its place.
/// </summary>
public class ContinueGame : Component
{
    public string scene = "Game";
    /// <summary>The Play button, moved up and given this button's colour while Continue is not shown.</summary>
    public OLDBUTTON.Button? play;
    /// <summary>Buttons under Play, each moved up into the place of the one above it while Continue is not shown.</summary>
    public OLDBUTTON.Button[] below = [];
    public int regions = LevelPack.Regions;

    /// <summary>Where Continue leads; none when it is not shown.</summary>
    public (int Region, int Level)? Target { get; private set; }

    protected override void Awake()
    {
        Target = Next(regions);
        if (Target != null) return;
        var own = GetComponent<OLDBUTTON.Button>();
        if (play != null)
        {
            var place = play.Transform.LocalPosition;
            foreach (var b in below)
            {
                if (b == null) continue;
                (place, b.Transform.LocalPosition) = (b.Transform.LocalPosition, place);
            }
            play.Transform.LocalPosition = Transform.LocalPosition;
            if (own != null)
            {
                play.NormalColor = own.NormalColor;
                if (play.spr != null) play.spr.Color = own.NormalColor;
                else if (play.GetComponent<SpriteRenderer>() is { } r) r.Color = own.NormalColor;
            }
        }
        SceneObject.SetActive(false);
    }

    /// <summary>The level Continue opens, from the stars stored and the region played last.</summary>
    public static (int Region, int Level)? Next(int regions)
    {
        bool any = false;
        for (int r = 1; r <= regions && !any; r++)
            any = LevelStars.FirstUnfinished(r) != 1;
        if (!any) return null;
        int last = Math.Clamp(Prefs.GetInt(PreferenceKeys.LastRegion, 1), 1, regions);
        for (int i = 0; i < regions; i++)
        {
            int region = (last - 1 + i) % regions + 1;
            if (LevelStars.FirstUnfinished(region) is int level) return (region, level);
        }
        return null;
    }

    public void MouseDown()
    {
        if (Target is not (int region, int level)) return;
        Config.PlayLevel(region, level);
        App.LoadScene(scene);
    }
}
