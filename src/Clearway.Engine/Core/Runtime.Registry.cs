using System.Numerics;
using Clearway.Engine.Animation;
using Clearway.Engine.Audio;
using Clearway.Engine.Physics;
using Clearway.Engine.Rendering;
using Clearway.Engine.Ui;

namespace Clearway.Engine.Core;

public sealed partial class Runtime
{
    private readonly List<Renderer> _renderers = new();
    private readonly List<BoxCollider2D> _colliders = new();
    private readonly List<UiElement> _uiElements = new();
    private readonly List<Animator> _animators = new();
    private readonly List<AudioSource> _audioSources = new();

    public IReadOnlyList<Renderer> Renderers => _renderers;
    public IReadOnlyList<BoxCollider2D> Colliders => _colliders;
    public IReadOnlyList<UiElement> UiElements => _uiElements;
    public IReadOnlyList<AudioSource> AudioSources => _audioSources;
    /// <summary>The order of the sorting layers the renderers name.</summary>
    public SortingLayers SortingLayers { get; } = new();

    internal void AddRenderer(Renderer r) => _renderers.Add(r);
    internal void AddCollider(BoxCollider2D c) => _colliders.Add(c);
    internal void AddUiElement(UiElement u) => _uiElements.Add(u);
    internal void AddAnimator(Animator a) => _animators.Add(a);
    internal void AddAudioSource(AudioSource a) => _audioSources.Add(a);

    // The engine's own passes index the lists directly; the read-only views above are for everyone else.
    internal List<Renderer> RendererList => _renderers;
    internal List<UiElement> UiElementList => _uiElements;

    private void AdvanceAnimators(float delta)
    {
        int n = _animators.Count;
        for (int i = 0; i < n; i++)
        {
            var a = _animators[i];
            if (a.IsDestroyed || IsSwitchedOff(a, "animation")) continue;
            try { a.Advance(delta); }
            catch (Exception e) { ReportFailure(a, "animation", e, everyFrame: true); }
        }
        for (int i = 0; i < _audioSources.Count; i++)
            if (!_audioSources[i].IsDestroyed) _audioSources[i].Advance(delta);
    }

    /// <summary>Fills <paramref name="list"/> with this frame's picture: the world sorted by layer, order and depth, then the interface.</summary>
    public void BuildDrawList(DrawList list) => DrawListBuilder.Build(this, list);
}
