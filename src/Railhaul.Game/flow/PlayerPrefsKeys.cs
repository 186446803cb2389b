namespace Vantor_Template
{
    /// <summary>The key texts of <see cref="PlayerPrefsConstants"/>, worked out once, and the one fixed key that is not a value name.</summary>
    public static class PlayerPrefsKeys
    {
        /// <summary>The touch steering input's saved sensitivity (a float).</summary>
        public const string DevMenuSensitive = "DevMenu_Sensitive";

        private static readonly string[] s_names = BuildNames();

        private static string[] BuildNames()
        {
            var values = Enum.GetValues<PlayerPrefsConstants>();
            int max = 0;
            foreach (var v in values) max = Math.Max(max, (int)v);
            var names = new string[max + 1];
            foreach (var v in values) names[(int)v] = v.ToString();
            return names;
        }

        /// <summary>The preference key of <paramref name="constant"/>: its value name.</summary>
        public static string Key(this PlayerPrefsConstants constant)
        {
            int i = (int)constant;
            return i >= 0 && i < s_names.Length && s_names[i] is { } name ? name : constant.ToString();
        }
    }
}
