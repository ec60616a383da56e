using SunnyParcels.Engine;

namespace SunnyParcels.Game;

public partial class GameController
{
    /// <summary>The developer-console commands of the pets.</summary>
    public static readonly IReadOnlyList<string> PetCommands = ["SetPet"];

    /// <summary>The pets in slot order: the two walking pets, then the flying one.</summary>
    private static string[] PetIds => ["Cat", "Dog", "Parrot"];
    private const string NoPet = "none";

    /// <summary>One template per pet; a template's ID is the pet's.</summary>
    [Content]
    public List<PetController> PetsPrefab = new();

    public PetController? Pet1;
    public PetController? Pet2;
    public FlyingPet? FlyingPet;

    public static List<string> AllPetsID() => PetIds.ToList();

    public PetController? GetPetPrefabByID(string? id) => PetsPrefab.FirstOrDefault(p => p != null && p.ID == id);

    public void SetPet1(PetController? template) => Place(ref Pet1, template, -1f, 0f, id => PetSave!.Pet1 = id);

    public void SetPet2(PetController? template) => Place(ref Pet2, template, 1f, 0f, id => PetSave!.Pet2 = id);

    public void SetFlyingPet(FlyingPet? template) => Place(ref FlyingPet, template, 0f, 1f, id => PetSave!.FlyingPet = id);

    public void SetPet1(string? id) => SetPet1(GetPetPrefabByID(id));

    public void SetPet2(string? id) => SetPet2(GetPetPrefabByID(id));

    /// <summary>A walking pet's ID in the flying slot removes the flying pet and places nothing.</summary>
    public void SetFlyingPet(string? id) => SetFlyingPet(GetPetPrefabByID(id) as FlyingPet);

    private FarmSave? PetSave => Save?.GameSave;

    // Replaces a slot's pet: the old one goes; a template places a new one next to the farmer (right and forward
    // steps of the farmer's own axes) and records its ID.
    private void Place<T>(ref T? slot, T? template, float right, float forward, Action<string> record) where T : PetController
    {
        if (slot != null)
        {
            SceneObject.Destroy(slot.SceneObject);
            slot = null;
        }
        if (template == null) return;
        if (PetSave != null) record(template.ID);
        var farmer = Player;
        var at = farmer != null ? farmer.Transform.Position + farmer.Transform.Right * right + farmer.Transform.Forward * forward : Vector3.zero;
        var pet = SceneObject.Instantiate(template, at, Quaternion.identity);
        pet.SceneObject.SetActive(true);
        pet.Init(farmer);
        slot = pet;
    }

    /// <summary>Whether the pets are shown. Showing them places the saved pets again; hiding them keeps the saved IDs.</summary>
    public bool SeePets
    {
        get => PetSave?.SeePets ?? false;
        set
        {
            var save = PetSave;
            if (save == null || value == save.SeePets) return;
            if (value)
            {
                SetPet1(save.Pet1);
                SetPet2(save.Pet2);
                SetFlyingPet(save.FlyingPet);
            }
            else
            {
                SetPet1(NoPet);
                SetPet2(NoPet);
                SetFlyingPet(NoPet);
            }
            save.SeePets = value;
        }
    }

    /// <summary>
    /// The shown pets step aside (a mini-game) or come back; the player's switch in the save stays as it is, so a save
    /// made meanwhile never turns the pets off for good.
    /// </summary>
    public void SendPetsAway(bool away)
    {
        var save = PetSave;
        if (save == null || !save.SeePets) return;
        SetPet1(away ? NoPet : save.Pet1);
        SetPet2(away ? NoPet : save.Pet2);
        SetFlyingPet(away ? NoPet : save.FlyingPet);
    }

    public PetController? GetPet(string? id)
    {
        if (Pet1 != null && Pet1.IsAlive && Pet1.ID == id) return Pet1;
        if (Pet2 != null && Pet2.IsAlive && Pet2.ID == id) return Pet2;
        if (FlyingPet != null && FlyingPet.IsAlive && FlyingPet.ID == id) return FlyingPet;
        return null;
    }

    public bool TryGetPet(string? id, out PetController? pet)
    {
        pet = GetPet(id);
        return pet != null;
    }

    /// <summary>After the farmer moved to another section: the walking pets join the farmer and roam.</summary>
    public void TPPets()
    {
        var farmer = Player;
        if (farmer == null) return;
        var t = farmer.Transform;
        if (Pet1 != null && Pet1.IsAlive)
        {
            Pet1.Transform.Position = t.Position + t.Forward - t.Right;
            Pet1.SetState(PetController.State.Roaming);
        }
        if (Pet2 != null && Pet2.IsAlive)
        {
            Pet2.Transform.Position = t.Position + t.Forward + t.Right;
            Pet2.SetState(PetController.State.Roaming);
        }
    }

    /// <summary>Places a pet by its ID in its own slot.</summary>
    [ConsoleCommand]
    public void SetPet(string id)
    {
        switch (id)
        {
            case "Cat": SetPet1(GetPetPrefabByID("Cat")); break;
            case "Dog": SetPet2(GetPetPrefabByID("Dog")); break;
            case "Parrot": SetFlyingPet("Parrot"); break;
        }
    }

    /// <summary>
    /// A new save names no pet, yet the player holds all three: empty slots get the table's pets, then the shown
    /// pets are placed next to the farmer.
    /// </summary>
    private void InitPets()
    {
        var save = PetSave;
        if (save == null) return;
        if (GetPetPrefabByID(save.Pet1) == null) save.Pet1 = PetIds[0];
        if (GetPetPrefabByID(save.Pet2) == null) save.Pet2 = PetIds[1];
        if (GetPetPrefabByID(save.FlyingPet) is not SunnyParcels.Game.FlyingPet) save.FlyingPet = PetIds[2];
        if (!save.SeePets) return;
        SetPet1(save.Pet1);
        SetPet2(save.Pet2);
        SetFlyingPet(save.FlyingPet);
    }
}
