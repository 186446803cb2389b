using Railhaul.Engine.Input;

namespace Vantor_Template
{
    /// <summary>Shows the hint when a run starts while the player is not holding the screen.</summary>
    public class HintTutorial : Component
    {
        [Saved] private bool _isMousePressed;
        public GameObject? target;

        protected override void Update()
        {
            if (Input.GetMouseButtonDown(0)) _isMousePressed = true;
            if (Input.GetMouseButtonUp(0)) _isMousePressed = false;
        }

        /// <summary>Called when a run starts: activates the hint unless the primary pointer is held.</summary>
        public void OnTapToPlay()
        {
            if (_isMousePressed) return;
            if (target.IsAlive()) target.SetActive(true);
        }
    }
}
