/*
 * Drives one alpha, either a canvas group's or a single graphic's, as transparentableType selects.
 * Awake looks both components up once; OnEnable then fades in and Disappear fades out after a
 * delay. Both ask HasTarget first, because SetAlpha and FadeTo use the selected component without
 * a null check of their own.
 */
using Railhaul.Engine.Tweening;
using Railhaul.Engine.UI;

namespace Tween_Animations
{
    /// <summary>Fades a UI group or graphic in each time it is enabled; <see cref="Disappear"/> fades it out.</summary>
    public class OnEnableTransparentAnimation : Component
    {
        public float time = 1f;
        public Ease ease = Ease.InOutCirc;
        public TransparentableType transparentableType = TransparentableType.UiGroup;
        /// <summary>Fade from transparent to the current alpha (otherwise to <see cref="animateToValue"/>).</summary>
        public bool useFrom;
        public bool useCustomStart;
        public float customStart;
        public InspectorEvent onStartAppearing = new();
        public InspectorEvent onEndDisappearing = new();
        public float animateToValue = 1f;
        private CanvasGroup? _canvasGroup;
        private Graphic? _graphic;
        private Sequence sequence;
        private Action? _endDisappearing;

        protected override void Awake()
        {
            _canvasGroup = GetComponent<CanvasGroup>();
            _graphic = GetComponent<Graphic>();
        }

        protected override void OnEnable()
        {
            // Raised before the target check, so listeners hear it even when nothing can fade.
            onStartAppearing.Invoke();
            if (!HasTarget()) return;
            // Must precede the fade, which takes the current alpha as one of its ends. With
            // useFrom also set, customStart becomes the end: 0.5 gives a fade from 0 to 0.5.
            if (useCustomStart) SetAlpha(customStart);
            if (useFrom)
            {
                FadeTo(0f).SetEase(ease).From();
                return;
            }
            sequence = Tweens.NewSequence().Append(FadeTo(animateToValue).SetEase(ease));
        }

        /// <summary>After <paramref name="delay"/> seconds fades to 0 over <see cref="time"/>, then invokes <see cref="onEndDisappearing"/>.</summary>
        public void Disappear(float delay)
        {
            // Without a target no sequence is built, so onEndDisappearing is not invoked either.
            if (!HasTarget()) return;
            sequence = Tweens.NewSequence()
                .AppendInterval(delay)
                .Append(FadeTo(0f).SetEase(ease))
                .OnComplete(_endDisappearing ??= EndDisappearing);
        }

        private bool HasTarget()
        {
            // Only the component the chosen type needs counts; a graphic alone does not satisfy
            // UiGroup.
            bool found = transparentableType == TransparentableType.UiGroup ? _canvasGroup : _graphic;
            if (!found)
                Log.Error($"OnEnableTransparentAnimation on '{GameObject.Name}' needs a {(transparentableType == TransparentableType.UiGroup ? nameof(CanvasGroup) : "UI graphic")} on the same object");
            return found;
        }

        private void SetAlpha(float alpha)
        {
            // Callers must have passed HasTarget. The graphic branch changes alpha alone and
            // leaves red, green and blue as they were.
            if (transparentableType == TransparentableType.UiGroup) _canvasGroup!.Alpha = alpha;
            else _graphic!.color.a = alpha;
        }

        private Tween FadeTo(float alpha)
            => transparentableType == TransparentableType.UiGroup ? _canvasGroup!.TweenAlpha(alpha, time) : _graphic!.TweenAlpha(alpha, time);

        private void EndDisappearing() => onEndDisappearing.Invoke();
    }
}
