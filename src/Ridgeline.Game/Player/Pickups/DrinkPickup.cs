namespace Ridgeline.Game.Player;

/// <summary>A drink taken with the use action: lowers thirst and heals a little.</summary>
public class DrinkPickup : ReliefPickup
{
    public int thirstToRemove = 15;

    protected override bool Thirst => true;
    protected override int AmountToRemove => thirstToRemove;
}
