using System.Globalization;
using Clearway.Engine;

#pragma warning disable CS8981 // the frame counter keeps its lower-case name
/// <summary>
/// Shows the average frame rate of the last second in an interface text (screen space, so it stays in a corner
/// whatever the camera does): "FPS\n" and the average, in the current culture.
/// </summary>
public class fps : Component
#pragma warning restore CS8981
{
    public UiText? text;
    public List<float> fpsInteration = new();

    protected override void Start()
    {
        if (!Alive.Is(text)) text = GetComponent<UiText>();
        fpsInteration = new List<float>();
        InvokeRepeating(nameof(Show), 1f, 1f);
    }

    protected override void Update()
    {
        if (!Alive.Is(text)) return;
        fpsInteration.Add(1f / Time.Delta);
        // A counter of frames is only true when every frame comes: the window does not rest while it shows.
        Runtime.Current.KeepAwake();
    }

    /// <summary>Shows the average of the samples since the last call and starts a new count.</summary>
    public void Show()
    {
        float sum = 0f;
        for (int i = 0; i < fpsInteration.Count; i++) sum += fpsInteration[i];
        float average = sum / fpsInteration.Count;
        if (Alive.Is(text)) text!.Text = "FPS\n" + average.ToString("###0.0#", CultureInfo.CurrentCulture);
        fpsInteration.Clear();
    }
}
