/*
 * Checks the farmer's three companions on a booted game: which pets appear, how they are swapped
 * and hidden, and how they follow, roam and celebrate. Each test boots its own StartupHarness,
 * places a pet or forces its state, then runs frames and reads the pet's state, position and text.
 * The controller holds the live pets in two walking slots and one flying slot, while the save
 * holds their ids, and several tests check that the two can differ.
 */
using SunnyParcels.Engine;
using SunnyParcels.Engine.Physics;
using SunnyParcels.Game;
using Xunit;

namespace SunnyParcels.Game.Tests;

public sealed class PetTests : IDisposable
{
    private readonly StartupHarness _game = new() { FreezeFarmer = true };

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Looked up on each use, so it must be read after Boot, as the tests here do.
    /// </summary>
    private static PlayerController Farmer => PlayerController.Instance!;

    [Fact]
    public void ANewPlayerSeesTheThreePetsOfTheTable()
    {
        var controller = _game.Boot();

        Assert.Equal(("Cat", "Dog", "Parrot"), (controller.Pet1!.ID, controller.Pet2!.ID, controller.FlyingPet!.ID));
        var save = controller.Save!.GameSave;
        Assert.Equal(("Cat", "Dog", "Parrot"), (save.Pet1, save.Pet2, save.FlyingPet));
        Assert.Equal(["Cat", "Dog", "Parrot"], GameController.AllPetsID());
    }

    [Fact]
    public void HidingAndShowingRecreatesTheSameThree()
    {
        var controller = _game.Boot();
        var before = (controller.Pet1!, controller.Pet2!, controller.FlyingPet!);

        controller.SeePets = false;
        // The frame lets the destruction finish before IsAlive is read.
        _game.Frame();
        Assert.Null(controller.GetPet("Dog"));
        Assert.False(before.Item1.IsAlive || before.Item2.IsAlive || before.Item3.IsAlive);
        // Hiding removes the live pets but leaves the chosen ids in the save, which is how showing
        // them again can bring back the same three.
        Assert.Equal("Dog", controller.Save!.GameSave.Pet2);

        controller.SeePets = true;
        var again = controller.Pet1!;
        controller.SeePets = true; // the current value: nothing is re-created

        Assert.Same(again, controller.Pet1);
        Assert.Equal(("Cat", "Dog", "Parrot"), (controller.Pet1!.ID, controller.Pet2!.ID, controller.FlyingPet!.ID));
        Assert.NotSame(before.Item1, controller.Pet1);
        var farmer = Farmer.Transform;
        // No frame has run since the pets were created, so they still stand exactly one unit from
        // the farmer: the cat to the left, the dog to the right and the parrot in front.
        Assert.True(Vector3.Distance(farmer.Position - farmer.Right, controller.Pet1.Transform.Position) < 1e-3f);
        Assert.True(Vector3.Distance(farmer.Position + farmer.Right, controller.Pet2.Transform.Position) < 1e-3f);
        Assert.True(Vector3.Distance(farmer.Position + farmer.Forward, controller.FlyingPet.Transform.Position) < 1e-3f);
    }

    [Fact]
    public void SetPetReplacesTheCatAtTheFarmersLeft()
    {
        var controller = _game.Boot();
        var old = controller.Pet1!;
        // Two seconds of roaming take the old cat away from its starting place, so a replacement
        // that took over its position would be noticed.
        for (int i = 0; i < 120; i++) _game.Frame(); // let it roam off

        controller.SetPet("Cat");
        _game.Frame();

        Assert.False(old.IsAlive);
        Assert.NotSame(old, controller.Pet1);
        Assert.Same(controller.Pet1, controller.GetPet("Cat"));
        var farmer = Farmer.Transform;
        // One decimal is enough here, because the new cat has already had a frame in which to
        // move.
        Assert.Equal(farmer.Position.x - farmer.Right.x, controller.Pet1!.Transform.Position.x, 1);
        Assert.Equal(farmer.Position.z - farmer.Right.z, controller.Pet1.Transform.Position.z, 1);
    }

    [Theory]
    [InlineData("Unknown")]
    [InlineData("Dog")] // a walking pet cannot fill the flying slot
    public void AFlyingSlotIdWithoutAFlyingTemplateOnlyRemovesTheParrot(string id)
    {
        var controller = _game.Boot();

        // The parrot is removed before the id is known to be usable, and the save is written only
        // for a pet that was really made, so it still names the parrot.
        controller.SetFlyingPet(id);

        Assert.Null(controller.FlyingPet);
        Assert.Equal("Parrot", controller.Save!.GameSave.FlyingPet);
    }

    [Fact]
    public void AFollowingPetLeftFarBehindPopsInBesideTheFarmer()
    {
        var controller = _game.Boot();
        var dog = controller.Pet2!;
        var farmer = Farmer.Transform.Position;
        // At 10.5 units the pet is too far away to walk back. A single frame must bring it within
        // DistToPlayer and end the following, which no running speed would do in that time.
        dog.Transform.Position = farmer + new Vector3(10.5f, 0f, 0f);
        dog.SetState(PetController.State.Following);

        _game.Frame();

        Assert.Equal(PetController.State.Roaming, dog.CurrentState);
        Assert.True(Vector3.Distance(farmer, dog.Transform.Position) <= dog.DistToPlayer + 1e-3f);
    }

    // The seed draws the cat's spot beside the farmer. With 0 the cat comes within DistToPlayer on its way; the
    // others put the spot near the circle's edge on the cat's side, where the cat stops a little more than
    // DistToPlayer from the farmer and used to stand there following for good.
    [Theory]
    [InlineData(0)]
    [InlineData(16)]
    [InlineData(24)]
    [InlineData(39)]
    [InlineData(148)]
    [InlineData(180)]
    public void AFollowingPetRunsAtFullSpeedThenSlowsNearTheFarmer(int seed)
    {
        // The seed has to be set before Boot, so that the random draws made from the start of the
        // game depend on it.
        _game.Seed = seed;
        var controller = _game.Boot();
        var cat = controller.Pet1!;
        var farmer = Farmer.Transform.Position;
        // Five units is far enough for full speed but short of the distance at which a pet is
        // moved beside the farmer at once.
        cat.Transform.Position = farmer + new Vector3(5f, 0f, 0f);
        cat.SetState(PetController.State.Following);

        _game.Frame();
        Assert.Equal(cat.BaseSpeed, cat.Velocity, 3);

        // The farmer may still be stepping out of the start-up show: the cat stops near where he stands then.
        _game.RunUntil(() => cat.CurrentState == PetController.State.Roaming, _game.FramesRun + 300);
        Assert.True(Vector3.Distance(Farmer.Transform.Position, cat.Transform.Position) <= cat.DistToPlayer + 0.1f);
    }

    [Fact]
    public void TwoCelebrationsCloseTogetherGiveOneText()
    {
        var controller = _game.Boot();
        var cat = controller.Pet1!;

        cat.Celebrate();
        // One second in, the first celebration is still running, so the second call must neither
        // count nor restart it.
        for (int i = 0; i < 60; i++) _game.Frame();
        cat.Celebrate();

        Assert.Equal(1, cat.Celebrations);
        Assert.Equal(PetController.State.Celebrating, cat.CurrentState);
        Assert.Contains("25", cat.LastBonusText);

        // With the 60 frames before, this makes 105 frames or 1.75 s since the first call. Had the
        // second call restarted the timer, the cat would still be celebrating here.
        for (int i = 0; i < 45; i++) _game.Frame(); // past 1.668 s
        Assert.Equal(PetController.State.Roaming, cat.CurrentState);
        cat.Celebrate();
        Assert.Equal(2, cat.Celebrations);
    }

    [Theory]
    [InlineData("Dog", "30")]
    [InlineData("Parrot", "0")]
    public void EachPetCelebratesItsOwnBonus(string id, string figure)
    {
        var controller = _game.Boot();
        var pet = controller.GetPet(id)!;

        pet.Celebrate();

        // The figure must stand alone: without the guards on both sides, "0" would also match
        // inside "30" and the parrot's case would prove nothing.
        Assert.Matches($"(^|[^0-9]){figure}([^0-9]|$)", pet.LastBonusText!);
    }

    [Fact]
    public void RoamingTargetsStayInTheOpenAndShortOfWalls()
    {
        var controller = _game.Boot();
        var cat = controller.Pet1!;
        var at = cat.Transform.Position;

        // A zero draw has no direction to probe in, so no target is set.
        cat.PickRoamDest(Vector2.zero);
        Assert.Null(cat.TargetPos);

        var wall = new SceneObject("Wall");
        wall.Transform.Position = at + new Vector3(0f, 0.3f, 0.6f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(4f, 2f, 0.2f);
        _game.Frame();
        // The cat may have roamed during the frame just run, so it goes back to the spot from
        // which the wall was measured.
        cat.Transform.Position = at;
        cat.PickRoamDest(new Vector2(0f, 1f)); // the wall's face is 0.4 away along the probe
        Assert.Null(cat.TargetPos);

        cat.PickRoamDest(new Vector2(0f, -0.5f)); // open ground behind: the full reach, scaled by the draw
        Assert.NotNull(cat.TargetPos);
        // A draw of length 0.5 lands 1.5 behind the start, so a full draw reaches 3 units.
        Assert.Equal(at.z - 1.5f, cat.TargetPos!.Value.z, 2);
    }
}
