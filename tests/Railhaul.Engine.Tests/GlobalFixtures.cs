using Railhaul.Engine.Objects;

/// <summary>A global-namespace component: its short name wins over namespaced classes of the same name, as the game's do.</summary>
public class Shadowed : Component { }
