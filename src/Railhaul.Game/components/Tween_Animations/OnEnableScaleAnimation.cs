using Railhaul.Engine.Tweening;

namespace Tween_Animations
{
    /// <summary>Grows an object into view each time it is enabled; <see cref="Disappear"/> shrinks it away.</summary>
    public class OnEnableScaleAnimation : Component
    {
        /// <summary>The animated transform; empty means this object's own.</summary>
        public Transform? target;
        public float time = 1f;
        /// <summary>Grow from nothing to the current scale (otherwise tween to <see cref="scaleTo"/>).</summary>
        public bool useFrom = true;
        public bool useCustomStart;
        public Vector3 customStart;
        public Vector3 scaleTo = Vector3.One;
        public Ease ease = Ease.InOutCirc;
        public InspectorEvent onStartAppearing = new();
        public InspectorEvent onEndDisappearing = new();
        private Sequence sequence;
        private Action? _endDisappearing;

        private Transform Target => target ? target! : Transform;

        protected override void OnEnable()
        {
            var t = Target;
            onStartAppearing.Invoke();
            if (useFrom)
            {
                sequence = Tweens.NewSequence().Append(t.TweenScale(Vector3.Zero, time).SetEase(ease).From());
                return;
            }
            if (useCustomStart) t.LocalScale = customStart;
            t.TweenScale(scaleTo, time).SetEase(ease);
        }

        /// <summary>After <paramref name="delay"/> seconds shrinks to nothing over <see cref="time"/>, then invokes <see cref="onEndDisappearing"/>.</summary>
        public void Disappear(float delay)
        {
            sequence = Tweens.NewSequence()
                .AppendInterval(delay)
                .Append(Target.TweenScale(Vector3.Zero, time).SetEase(ease))
                .OnComplete(_endDisappearing ??= EndDisappearing);
        }

        private void EndDisappearing() => onEndDisappearing.Invoke();
    }
}
