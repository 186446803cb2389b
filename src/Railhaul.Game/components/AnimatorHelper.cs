/*
 * Forwards calls from scene data to one animator, picked on creation or assigned; without a live
 * animator each call does nothing.
 */
using Railhaul.Engine.Rendering;

namespace Vantor_Template
{
    /// <summary>Sets an animator's parameters from scene data.</summary>
    public class AnimatorHelper : Component
    {
        public bool autoFindAnimatorInChildren;
        public Animator? animator;

        protected override void Awake()
        {
            // The search result replaces an animator assigned in the scene, even when none is
            // found.
            if (autoFindAnimatorInChildren) animator = GetComponentInChildren<Animator>();
        }

        public void SetAnimatorBoolTrue(string name) { if (animator.IsAlive()) animator.SetBool(name, true); }

        public void SetAnimatorBoolFalse(string name) { if (animator.IsAlive()) animator.SetBool(name, false); }

        public void SetAnimatorTrigger(string name) { if (animator.IsAlive()) animator.SetTrigger(name); }

        /// <summary>
        /// Unlike the setters above, this writes a property of the animator, so no parameter name
        /// is needed.
        /// </summary>
        public void SetRootMotion(bool value) { if (animator.IsAlive()) animator.applyRootMotion = value; }
    }
}
