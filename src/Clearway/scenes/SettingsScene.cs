using System.Numerics;
using Clearway.Engine;

/// <summary>
/// The settings: the music's and the effects' volumes, the sound switch, the music in the background, full screen,
/// the interface's size, the clock, reduced motion, the pause on a focus loss, the colour-blind block colours, and
/// the reset of all progress. The same screen is its own scene from the main menu and an overlay over the pause in
/// play (<see cref="Overlay"/>), so a level paused for it is still there, as it was, when the player comes back.
/// </summary>
public static class SettingsScene
{
    public const string Name = "Settings";
    public const string Title = "Settings";

    private static readonly Color Ink = new(0.95f, 0.96f, 0.98f, 1f);
    private static readonly Color Quiet = new(0.72f, 0.76f, 0.84f, 1f);
    /// <summary>The backdrop's colour, for the overlay's opaque cover.</summary>
    public static readonly Color Cover = new(0.10f, 0.12f, 0.16f, 1f);
    /// <summary>The colour of the buttons that take progress away.</summary>
    private static readonly Color Danger = new(0.80f, 0.27f, 0.22f, 1f);

    // In virtual pixels: the first row's centre, the room a row takes, the labels' left edge and the controls' centre.
    private const float FirstRowY = 156f, RowHeight = 64f, LabelX = 34f, ControlX = 448f;

    public static void Build()
    {
        MenuWidgets.Container<GameInstaller>();
        MenuWidgets.Camera();
        MenuWidgets.Background();
        // Started here directly (the command line can open any scene), this copy becomes the player.
        MenuWidgets.MusicPlayer();
        var root = new SceneObject("SettingsScreen");
        var panel = Fill(root, 0);
        panel.Back = () => App.LoadScene(MainMenuScene.Name);
        DesignScreen.Fit(root.Transform);
    }

    /// <summary>The screen over the play scene from sorting order <paramref name="order"/> up, hidden until the pause opens it; its way back closes it.</summary>
    public static SettingsPanel Overlay(int order)
    {
        var root = new SceneObject("SettingsOverlay");
        Image("SettingsCover", root, VirtualScreen.Centre, VirtualScreen.Size * 3f, null, Cover, order);
        Blocker("SettingsBlocker", root, VirtualScreen.Centre, order);
        var panel = Fill(root, order + 1);
        panel.Back = panel.Close;
        panel.layer = OpenLayers.Settings;
        root.SetActive(false);
        return panel;
    }

    /// <summary>The screen's content under <paramref name="root"/>, every element at <paramref name="order"/> or above.</summary>
    private static SettingsPanel Fill(SceneObject root, int order)
    {
        var panel = root.AddComponent<SettingsPanel>();
        panel.view = root;
        var heading = Text("SettingsTitle", root, new Vector2(VirtualScreen.Centre.X, 64), Title, 34, Color.White, order, bold: true);
        heading.Size = new Vector2(300, 48);
        var back = Button("SettingsBack", root, new Vector2(52, 64), new Vector2(72, 72), Art.ButtonRound, Art.Icon.Back, order);
        back.OnClick.Add(Sounds.Press);
        back.OnClick.Add(() => panel.Back());
        panel.back = back;

        bool Covered() => panel.Asked != 0;
        int row = 0;
        var music = Slider(root, row++, "Music volume", order, Covered);
        music.Read = () => SoundSettings.MusicVolume;
        music.Changed = v => SoundSettings.MusicVolume = v;
        var effects = Slider(root, row++, "Effects volume", order, Covered);
        effects.Read = () => SoundSettings.EffectsVolume;
        effects.Changed = v =>
        {
            SoundSettings.EffectsVolume = v;
            // A press heard at the new level, so the player hears what the slider did.
            if (!effects.IsDragging) Sounds.Press();
        };
        Switch(root, row++, "Sound", order, SoundIsOn, SetSound);
        Switch(root, row++, "Music in the background fades", order, () => SoundSettings.FadeMusicInBackground, v => SoundSettings.FadeMusicInBackground = v);
        Switch(root, row++, "Full screen", order, () => App.FullScreen, v => App.FullScreen = v);
        Scale(root, row++, order);
        Switch(root, row++, "Show the clock", order, () => PlaySettings.ShowClock, v => PlaySettings.ShowClock = v);
        Switch(root, row++, "Reduced motion", order, () => Motion.Reduced, v => Motion.Reduced = v);
        Switch(root, row++, "Pause when the window loses focus", order, () => PlaySettings.PauseOnFocusLoss, v => PlaySettings.PauseOnFocusLoss = v);
        Switch(root, row++, "Colour-blind block colours", order, () => PlaySettings.ColourBlindBlocks, v => PlaySettings.ColourBlindBlocks = v);

        var reset = WordButton("ResetProgress", root, new Vector2(VirtualScreen.Centre.X, RowY(row) + 24), new Vector2(300, 66), "Reset progress", Danger, order, plain: true);
        reset.OnClick.Add(panel.AskReset);
        Question(panel, root, order + 10);
        return panel;
    }

    /// <summary>The sound switch as it stands: on where it was left on, and on a fresh installation, which starts with sound.</summary>
    private static bool SoundIsOn() => !Prefs.HasKey(PreferenceKeys.Sound) || Prefs.GetInt(PreferenceKeys.Sound) == 1;

    /// <summary>The sound switch's own way: the master volume and its key, as the menu's switch and M do.</summary>
    private static void SetSound(bool on)
    {
        var button = Runtime.Current.FindFirst<SoundButton>();
        if (button != null && button.isOn != on) button.MouseDown();
        else SoundButton.Apply(on);
    }

    private static float RowY(int row) => FirstRowY + row * RowHeight;

    private static UiText Label(SceneObject root, int row, string text, int order)
    {
        var t = Text("Label" + row, root, new Vector2(LabelX + 190, RowY(row)), text, 22, Ink, order);
        t.Size = new Vector2(380, 34);
        t.Align = TextAlign.Left;
        return t;
    }

    private static SettingSlider Slider(SceneObject root, int row, string label, int order, Func<bool> covered)
    {
        Label(root, row, label, order);
        float y = RowY(row);
        var holder = Place(label.Replace(" ", "", StringComparison.Ordinal) + "Slider", root, new Vector2(0, 0));
        var slider = holder.AddComponent<SettingSlider>();
        const float trackX = 330f, trackWidth = 150f;
        var track = Image("Track", holder, new Vector2(trackX, y), new Vector2(trackWidth, 8), null, new Color(0.30f, 0.34f, 0.42f, 1f), order);
        track.CornerRadius = 4;
        var fill = Image("Fill", holder, new Vector2(trackX, y), new Vector2(trackWidth, 8), null, SettingSwitch.OnColor, order + 1);
        fill.CornerRadius = 4;
        var knob = Image("Knob", holder, new Vector2(trackX + trackWidth / 2f, y), new Vector2(26, 26), null, Color.White, order + 2);
        knob.CornerRadius = 13;
        var value = Text("Value", holder, new Vector2(ControlX + 14 + 30, y), "", 22, Quiet, order);
        value.Size = new Vector2(70, 32);
        value.Align = TextAlign.Right;
        var hit = Place("Hit", holder, new Vector2(trackX, y)).AddComponent<UiButton>();
        hit.Size = new Vector2(trackWidth + 36, 48);
        hit.Interactable = false;
        hit.SortingOrder = order + 3;
        slider.track = track;
        slider.fill = fill;
        slider.knob = knob;
        slider.valueText = value;
        slider.hit = hit;
        slider.Covered = covered;
        return slider;
    }

    private static SettingSwitch Switch(SceneObject root, int row, string label, int order, Func<bool> read, Action<bool> write)
    {
        Label(root, row, label, order);
        var size = new Vector2(92, 42);
        var pill = Image(label.Replace(" ", "", StringComparison.Ordinal) + "Switch", root, new Vector2(ControlX + 16, RowY(row)), size, null, SettingSwitch.OffColor, order);
        pill.CornerRadius = 21;
        var button = pill.SceneObject.AddComponent<UiButton>();
        button.Size = size;
        button.SortingOrder = order;
        var knob = Image("Knob", pill.SceneObject, Vector2.Zero, new Vector2(34, 34), null, Color.White, order + 1);
        knob.CornerRadius = 17;
        var word = Text("Word", pill.SceneObject, Vector2.Zero, "", 18, Color.White, order + 1, bold: true);
        word.Size = new Vector2(44, 26);
        var sw = pill.SceneObject.AddComponent<SettingSwitch>();
        sw.button = button;
        sw.pill = pill;
        sw.knob = knob;
        sw.word = word;
        sw.Read = read;
        sw.Write = write;
        button.OnClick.Add(sw.Toggle);
        return sw;
    }

    /// <summary>The interface's size: smaller and larger by a quarter, from 75 % to 150 %.</summary>
    private static void Scale(SceneObject root, int row, int order)
    {
        Label(root, row, "Interface size", order);
        float y = RowY(row);
        var value = Text("ScaleValue", root, new Vector2(ControlX - 14, y), "", 22, Ink, order, bold: true);
        value.Size = new Vector2(70, 32);
        var smaller = Button("ScaleSmaller", root, new Vector2(ControlX - 74, y), new Vector2(44, 44), Art.ButtonRound, Art.Icon.PrevPage, order);
        var larger = Button("ScaleLarger", root, new Vector2(ControlX + 46, y), new Vector2(44, 44), Art.ButtonRound, Art.Icon.NextPage, order);
        var shows = value.SceneObject.AddComponent<ScaleText>();
        shows.text = value;
        shows.smaller = smaller;
        shows.larger = larger;
        smaller.OnClick.Add(() => InterfaceScale.Percent -= ScaleText.Step);
        larger.OnClick.Add(() => InterfaceScale.Percent += ScaleText.Step);
    }

    /// <summary>The question before a reset, over the whole screen; Keep, where the keyboard is, and Go on.</summary>
    private static void Question(SettingsPanel panel, SceneObject root, int order)
    {
        var q = Place("ResetQuestion", root, VirtualScreen.Centre);
        Blocker("ResetBlocker", q, Vector2.Zero, order);
        // While it asks, nothing behind it takes the keyboard, a key or the pointer.
        Image("ResetDim", q, Vector2.Zero, VirtualScreen.Size * 3f, null, new Color(0, 0, 0, 0.6f), order).Modal = true;
        var box = Image("ResetPanel", q, new Vector2(0, -10), new Vector2(460, 320), Art.Panel, Color.White, order + 1);
        panel.questionTitle = Text("ResetTitle", box.SceneObject, new Vector2(0, -92), "", 34, Ink, order + 1, bold: true);
        panel.questionTitle.Size = new Vector2(420, 48);
        panel.questionLine1 = Text("ResetLine1", box.SceneObject, new Vector2(0, -36), "", 22, Quiet, order + 1);
        panel.questionLine1.Size = new Vector2(420, 32);
        panel.questionLine2 = Text("ResetLine2", box.SceneObject, new Vector2(0, -6), "", 22, Quiet, order + 1);
        panel.questionLine2.Size = new Vector2(420, 32);
        panel.goOn = WordButton("GoOn", box.SceneObject, new Vector2(-100, 76), new Vector2(176, 66), "Go on", Danger, order + 1, plain: true);
        panel.goOn.OnClick.Add(panel.GoOn);
        panel.keep = WordButton("Keep", box.SceneObject, new Vector2(100, 76), new Vector2(176, 66), "Keep", new Color(0.18f, 0.80f, 0.44f, 1f), order + 1);
        panel.keep.OnClick.Add(panel.CloseQuestion);
        panel.keep.FocusPriority = 1;
        panel.question = q;
        // Hidden here, not only at the panel's waking: an overlay made during play wakes its parts as they are added.
        q.SetActive(false);
    }

    /// <summary>
    /// A wide button with a word on it; the word's object is named after the button with "Text". A
    /// <paramref name="plain"/> one is a rounded bar of its colour alone with a light word, for what cannot be undone.
    /// </summary>
    public static UiButton WordButton(string name, SceneObject parent, Vector2 at, Vector2 size, string word, Color color, int order, bool plain = false)
    {
        var image = Image(name, parent, at, size, plain ? null : Art.ButtonWide, color, order);
        if (plain) image.CornerRadius = size.Y / 2f;
        var button = image.SceneObject.AddComponent<UiButton>();
        button.Size = size;
        button.SortingOrder = order;
        var t = Text(name + "Text", image.SceneObject, new Vector2(0, -2), word, Math.Min(28f, size.Y * 0.42f), plain ? Color.White : MenuWidgets.Ink, order + 1, bold: true);
        t.Size = new Vector2(size.X - 16, size.Y * 0.6f);
        return button;
    }

    public static UiButton Button(string name, SceneObject parent, Vector2 at, Vector2 size, Sprite sprite, Art.Icon icon, int order)
    {
        var obj = Image(name, parent, at, size, sprite, Color.White, order).SceneObject;
        var button = obj.AddComponent<UiButton>();
        button.Size = size;
        button.SortingOrder = order;
        Image(name + "Icon", obj, Vector2.Zero, size * 0.5f, Art.IconSprite(icon), Color.White, order + 1);
        return button;
    }

    public static UiText Text(string name, SceneObject parent, Vector2 at, string text, float size, Color color, int order, bool bold = false)
    {
        var t = Place(name, parent, at).AddComponent<UiText>();
        t.Text = text;
        t.FontSize = size;
        t.Color = color;
        t.Bold = bold;
        t.Size = new Vector2(220, size * 1.4f);
        t.SortingOrder = order;
        return t;
    }

    public static UiImage Image(string name, SceneObject parent, Vector2 at, Vector2 size, Sprite? sprite, Color color, int order)
    {
        var img = Place(name, parent, at).AddComponent<UiImage>();
        img.Sprite = sprite;
        img.Size = size;
        img.Color = color;
        img.SortingOrder = order;
        return img;
    }

    /// <summary>A button over the whole window that does nothing: what is under it takes no press while it is up.</summary>
    public static void Blocker(string name, SceneObject parent, Vector2 at, int order)
    {
        var blocker = Place(name, parent, at).AddComponent<UiButton>();
        blocker.Size = VirtualScreen.Size * 3f;
        blocker.Interactable = false;
        blocker.SortingOrder = order;
    }

    /// <summary>A child of <paramref name="parent"/> at <paramref name="at"/> from it (the roots stand at the screen's top-left corner).</summary>
    public static SceneObject Place(string name, SceneObject parent, Vector2 at)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent.Transform, keepWorld: false);
        obj.Transform.LocalPosition = new Vector3(at, 0);
        return obj;
    }
}
