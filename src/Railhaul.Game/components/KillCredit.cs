/// <summary>
/// Announces who shot its object down: bind <see cref="Hp.onDie"/> to <see cref="Credit"/>; the maker of the last
/// hit that came as a damage record is raised on <see cref="onKilledBy"/> (a death by ramming credits nobody).
/// </summary>
public sealed class KillCredit : Component
{
    public Hp? hp;
    public GameObjectGameEvent? onKilledBy;

    protected override void Awake()
    {
        if (!hp.IsAlive()) hp = GetComponent<Hp>();
    }

    public void Credit()
    {
        if (!hp.IsAlive() || !onKilledBy.IsAlive()) return;
        var maker = hp.LastDamageMaker;
        if (maker) onKilledBy.Raise(maker!);
    }
}
