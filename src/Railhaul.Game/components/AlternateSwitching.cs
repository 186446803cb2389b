namespace Vantor_Template
{
    /// <summary>Each <see cref="Switch"/> shows <see cref="target"/> if it is hidden (by its own switch) and hides it if it is shown.</summary>
    public class AlternateSwitching : Component
    {
        public GameObject? target;

        public void Switch()
        {
            if (!target) return;
            target!.SetActive(!target.ActiveSelf);
        }
    }
}
