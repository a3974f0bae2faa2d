using System.Numerics;
using Clearway.Engine;
using Clearway.Puzzles;

/// <summary>
/// The level selection of the current region, sixteen tiles a page. It opens on the page that holds the
/// first level not yet completed, so a returning player lands where they left off.
/// </summary>
public class SelectLevelSystem : Component
{
    public const int TilesPerPage = 16;
    public const int Columns = 4;
    public const float Spacing = 2.6f;

    public Template? levelPref;
    public List<OpenLevel> levels = new();
    public SceneObject? container;
    public TextLabel? pageNum;
    public int page;
    public int maxPage;

    public event Action<bool> OnIsPrevPage = _ => { };
    public event Action<bool> OnIsNextPage = _ => { };

    protected override void Start()
    {
        page = BackFromPlay ? (Config.numLevel - 1) / TilesPerPage + 1 : FirstPage(Config.numRegion);
        ReCreatePage();
    }

    /// <summary>The level list comes back from the play of one of its levels: it opens at that level's page, and the keyboard on its tile.</summary>
    public static bool BackFromPlay =>
        Runtime.Current.Scenes.PreviousName == GameScene.Name && !Config.IsDaily && !Config.IsEndless && Config.numLevel >= 1;

    /// <summary>The page of the first level of the region with no stars; page 1 when every level has some.</summary>
    public static int FirstPage(int region) =>
        LevelStars.FirstUnfinished(region) is int level ? (level - 1) / TilesPerPage + 1 : 1;

    public bool IsPrevPage()
    {
        bool res = page > 1;
        OnIsPrevPage(res);
        return res;
    }

    public bool IsNextPage()
    {
        bool res = page < maxPage;
        OnIsNextPage(res);
        return res;
    }

    public void PrevPage()
    {
        if (page >= 2)
        {
            page--;
            ReCreatePage();
        }
        WritePage();
    }

    public void NextPage()
    {
        if (page < maxPage)
        {
            page++;
            ReCreatePage();
        }
        WritePage();
    }

    public void ReCreatePage()
    {
        if (levels.Count > 0)
        {
            foreach (var tile in levels) tile.SceneObject.Destroy();
            levels.Clear();
        }
        if (page <= 0) page = 1;
        int first = TilesPerPage * page - (TilesPerPage - 1);
        for (int r = 0; r < Columns; r++)
            for (int c = 0; c < Columns; c++)
            {
                var obj = levelPref!.Instantiate(Vector3.Zero, Quaternion.Identity);
                var tile = obj.GetComponent<OpenLevel>()!;
                obj.Transform.SetParent(container?.Transform, keepWorld: true);
                obj.Transform.LocalPosition = new Vector3(Spacing * c, -Spacing * r, 0);
                tile.SetNum(first + Columns * r + c);
                levels.Add(tile);
            }
        WritePage();
        IsNextPage();
        IsPrevPage();
    }

    private void WritePage()
    {
        if (pageNum != null) pageNum.Text = page.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
