namespace Vantor_Template
{
    /// <summary>
    /// Whether the game was started with a level scene already open (the desktop build's <c>--scene</c>): the level
    /// manager then adopts that scene instead of loading the stored level, and restarts reload it in place.
    /// A world service; a world without one plays normally.
    /// </summary>
    public sealed class DevelopmentMode
    {
        public bool IsOn { get; set; }

        /// <summary>Turns development mode on or off for <paramref name="world"/>.</summary>
        public static void Set(World world, bool on) => world.GetOrAddService(_ => new DevelopmentMode()).IsOn = on;

        public static bool IsOnIn(World world) => world.GetService<DevelopmentMode>() is { IsOn: true };
    }
}
