using Railhaul.Engine.Tweening;
using Railhaul.Engine.UI;

namespace Vantor_Template
{
    /// <summary>
    /// Fades a full-screen cover (the canvas group on this object) in and out; the level manager's fade event drives it
    /// during a scene switch. Fades use the default ease, start from the current alpha and do not stop one that runs.
    /// </summary>
    public class FadeScreen : Component
    {
        private CanvasGroup? _canvasGroup;

        /// <summary>Set the alpha to <see cref="assignAtStart"/> before the first frame.</summary>
        public bool overrideDefaultState;

        /// <summary>Alpha 0..1 applied at start when <see cref="overrideDefaultState"/> is set.</summary>
        public float assignAtStart;

        protected override void Awake()
        {
            _canvasGroup = GetComponent<CanvasGroup>();
            if (!_canvasGroup.IsAlive()) Log.Error($"FadeScreen on '{GameObject.Name}' needs a CanvasGroup on the same object");
        }

        protected override void Start()
        {
            if (overrideDefaultState && _canvasGroup.IsAlive()) _canvasGroup.Alpha = assignAtStart;
        }

        /// <summary>The cover becomes opaque over <paramref name="duration"/> seconds.</summary>
        public void FadeOut(float duration)
        {
            if (_canvasGroup.IsAlive()) _canvasGroup.TweenAlpha(1f, duration);
        }

        /// <summary>The cover becomes transparent over <paramref name="duration"/> seconds.</summary>
        public void FadeIn(float duration)
        {
            if (_canvasGroup.IsAlive()) _canvasGroup.TweenAlpha(0f, duration);
        }
    }
}
