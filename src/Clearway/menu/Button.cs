using System.Numerics;
using Clearway.Engine;

namespace OLDBUTTON
{
    /// <summary>
    /// A menu button made of a world sprite: it tints on press, plays its animations and click, and once the
    /// release animation has run out sends "MouseDown" to the target's object. Acting at the end of the
    /// animation, not at the release, is what lets the player see the press before the screen changes.
    /// </summary>
    public class Button : Component, IFocusable, IPointerCursor
    {
        public Color32 NormalColor = new(255, 255, 255, 255);
        /// <summary>Kept for the scene data; hovering deliberately does not tint.</summary>
        public Color32 OverColor = new(203, 203, 203, 255);
        public Color32 PushColor = new(137, 137, 137, 255);
        public Color32 DisabColor = new(100, 100, 100, 255);
        /// <summary>The message goes to this component's scene object.</summary>
        public Component? Script;
        public SpriteRenderer? spr;
        public Animator? anim;
        public bool isFocus;
        public bool isDisable_;
        public float speedAnim = 1.2f;
        public AudioClip? click;
        /// <summary>Where the keyboard starts on the button's screen: its main action is marked higher.</summary>
        public int focusPriority;
        /// <summary>The keyboard stops here even while the button is disabled (a locked tile, which then answers with <see cref="Refused"/>).</summary>
        public bool focusWhenDisabled;

        /// <summary>A tap or key press while disabled: the button still sends nothing, but the player may be shown why.</summary>
        public event Action? Refused;

        public bool isDisable
        {
            get => isDisable_;
            set
            {
                isDisable_ = value;
                SetColor(value ? DisabColor : NormalColor);
            }
        }

        protected override void Awake()
        {
            spr ??= GetComponent<SpriteRenderer>();
            anim ??= GetComponent<Animator>();
            if (anim != null) anim.Speed = speedAnim;
            // Scene data may mark a button disabled before it has found its sprite.
            if (isDisable_) SetColor(DisabColor);
        }

        protected override void OnPointerEnter()
        {
            if (isDisable_) return;
            isFocus = true;
        }

        protected override void OnPointerExit()
        {
            if (isDisable_) return;
            anim?.SetTrigger("normal");
            SetColor(NormalColor);
            isFocus = false;
        }

        protected override void OnPointerDown()
        {
            if (isDisable_ || !Config.isMouseTry) return;
            SetColor(PushColor);
            anim?.SetTrigger("over");
        }

        protected override void OnPointerUpAsButton()
        {
            if (isDisable_) { Refused?.Invoke(); return; }
            if (!isFocus || !Config.isMouseTry) return;
            anim?.SetTrigger("push");
            SetColor(NormalColor);
            if (click != null) FastAudio.Play2D(click, 1f);
        }

        /// <summary>The pointing hand while it can be pressed: hovering changes no colour here, the cursor alone answers it.</summary>
        public CursorShape? Cursor => !isDisable_ && spr is { Enabled: true } ? CursorShape.PointingHand : null;

        public bool CanFocus => (!isDisable_ || focusWhenDisabled) && spr is { Enabled: true };

        int IFocusable.FocusPriority => focusPriority;

        /// <summary>The collider's rectangle on the screen, following the press bounce.</summary>
        public (Vector2 TopLeft, Vector2 Size) FocusRect
        {
            get
            {
                var cam = Camera.Main;
                var box = GetComponent<BoxCollider2D>();
                if (cam == null || box == null) return (Vector2.Zero, Vector2.Zero);
                var scale = Transform.LossyScale;
                var centre = Transform.Position + new Vector3(box.Offset.X * scale.X, box.Offset.Y * scale.Y, 0);
                var half = new Vector3(box.Size.X * MathF.Abs(scale.X), box.Size.Y * MathF.Abs(scale.Y), 0) / 2f;
                var a = cam.WorldToScreen(centre - half);
                var b = cam.WorldToScreen(centre + half);
                var topLeft = Vector2.Min(a, b);
                return (topLeft, Vector2.Max(a, b) - topLeft);
            }
        }

        /// <summary>A key press: what a tap's release does, the bounce, the click and then the message.</summary>
        public void Press()
        {
            if (isDisable_) { Refused?.Invoke(); return; }
            if (!Config.isMouseTry) return;
            anim?.SetTrigger("push");
            SetColor(NormalColor);
            if (click != null) FastAudio.Play2D(click, 1f);
        }

        /// <summary>Called by the event at the end of the "push" animation.</summary>
        public void EndAnimAndSend()
        {
            if (isDisable_ || !Script.IsAlive()) return;
            Script!.SceneObject.SendMessage("MouseDown");
        }

        private void SetColor(Color32 c)
        {
            if (spr != null) spr.Color = c;
        }
    }
}
