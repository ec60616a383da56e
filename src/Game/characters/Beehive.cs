namespace SunnyParcels.Game;

/// <summary>
/// A beehive: an animal that never runs. It shows its honey while its loot is ready and gives the honey as soon as the
/// farmer touches it.
/// </summary>
public class Beehive : AnimalController
{
    /// <summary>The honey pieces on the hive, all shown while the loot is ready.</summary>
    [Content]
    public SceneObject?[] Honeys = [];

    /// <summary>The farmer's touch (moving or not) takes ready honey; anyone else's changes nothing.</summary>
    public override void Interact(SceneObject sender)
    {
        if (sender == null || !sender.IsAlive || sender.GetComponent<PlayerController>() == null) return;
        if (ReadyToCollect) DropLoot(0f, null, false);
    }

    public override void Flee() { }

    protected override void Update()
    {
        if (IsStatic) SignIsVisible = ReadyToCollect;
        else base.Update();
        ToggleFullness(ReadyToCollect);
    }

    public void ToggleFullness(bool state)
    {
        foreach (var honey in Honeys)
            if (honey != null && honey.IsAlive && honey.ActiveSelf != state) honey.SetActive(state);
    }
}
