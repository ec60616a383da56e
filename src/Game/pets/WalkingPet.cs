namespace SunnyParcels.Game;

/// <summary>A pet that walks at the farmer's side (the cat and the dog).</summary>
public class WalkingPet : PetController
{
}
