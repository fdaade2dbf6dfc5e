namespace Ridgeline.Game.Player;

/// <summary>Food taken with the use action: lowers hunger and heals a little.</summary>
public class FoodPickup : ReliefPickup
{
    public int hungerToRemove = 15;

    protected override bool Thirst => false;
    protected override int AmountToRemove => hungerToRemove;
}
