using Clearway.Engine;

/// <summary>One level tile: its number, the stars earned, locked until the level before it is done.</summary>
public class OpenLevel : Component
{
    public string scene = "Game";
    public int num;
    public TextLabel? numLevel;
    public SpriteRenderer[] stars = Array.Empty<SpriteRenderer>();
    public OLDBUTTON.Button? button;
    /// <summary>Shown instead of the stars while the tile is locked.</summary>
    public SceneObject? lockIcon;
    /// <summary>The number's colour on a locked tile, light on its grey.</summary>
    public Color lockedInk = new(0.84f, 0.86f, 0.90f, 1f);

    public void SetNum(int num)
    {
        int region = Config.numRegion;
        this.num = num;
        if (numLevel != null) numLevel.Text = num.ToString(System.Globalization.CultureInfo.InvariantCulture);

        int earned = Math.Min(LevelStars.Of(region, num), stars.Length);
        for (int i = 0; i < earned; i++) stars[i].Color = new Color32(255, 255, 255, 255);

        bool locked = num >= 2 && LevelStars.Of(region, num - 1) == 0;
        if (locked)
        {
            if (button != null) button.isDisable = true;
            foreach (var s in stars) s.Enabled = false;
            if (numLevel != null) numLevel.Color = lockedInk;
        }
        lockIcon?.SetActive(locked);

        if (earned >= 1 && button != null)
        {
            if (button.spr != null) button.spr.Color = new Color32(255, 255, 255, 255);
            button.NormalColor = new Color32(255, 255, 255, 255);
        }
    }

    public void MouseDown()
    {
        Config.numLevel = num;
        App.LoadScene(scene);
    }
}
