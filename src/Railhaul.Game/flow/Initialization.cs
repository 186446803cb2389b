namespace Vantor_Template
{
    /// <summary>Start-up settings of the persistent scene: asks for the target frame rate before the first frame.</summary>
    public class Initialization : Component
    {
        public int targetFPS = 120;

        /// <summary>Before the first frame.</summary>
        protected override void Start()
        {
            Time.TargetFrameRate = targetFPS;
        }
    }
}
