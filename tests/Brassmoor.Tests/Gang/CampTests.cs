/*
 * Covers the camp: restoring the gang from the save, retiring and hiring, paging through cowboys
 * and horses, buying tents, story cowboys joining, and picking a cowboy by a tap. Gang seeds a
 * save and logs in, and the tests then raise the same events the screens use and compare the
 * camp's lists with the saved keys. Much of it rests on the location index, a spot in the camp
 * that stays with its cowboy or horse when others leave. Lists can therefore have gaps, and a
 * position in OwnedCharacters need not equal a LocationIndex.
 */
namespace Brassmoor.Tests.Gang;

public class CampTests
{
    /// <summary>
    /// The number is written as three hex digits after the c, so the eleventh ID is c00a, not c010.
    /// </summary>
    static string[] Ids(int n) => Enumerable.Range(0, n).Select(i => $"c{i:x3}").ToArray();

    /// <summary>A gang restored from the save groups: cowboys with distinct titles, and the tents given.</summary>
    static GangGame Gang(int cowboys, int tents, Func<GangGame, (string, string)[]>? playerData = null)
    {
        var g = new GangGame();
        g.SeedCowboys(Ids(cowboys).Select((id, i) => g.Record(id, "the " + i)).ToArray());
        // The callback is handed the game because records such as HorseRecord are made from it.
        // Its entries have to be seeded before LogInToTown, which is what restores the gang.
        g.Seed("PlayerData", (playerData?.Invoke(g) ?? Array.Empty<(string, string)>()).Append(("Tents", tents.ToString())).ToArray());
        g.LogInToTown();
        return g;
    }

    /// <summary>
    /// Retiring acts on the cowboy on display, so the one at the given spot has to be selected
    /// first, and a frame is run before the event is raised.
    /// </summary>
    static void Retire(GangGame g, int locationIndex)
    {
        g.Camp.SpecificCowboy(locationIndex);
        g.Test.Frame();
        g.Events.CampEvents.RetireCowboy();
    }

    [Fact]
    public void TheGangComesBackFromTheSaveGroupsInSaveOrder()
    {
        var g = new GangGame();
        var horse = g.HorseRecord("4e45");
        var rider = g.Record("0003", "the Late");
        rider.ID_EquippedHorse = "4e45";
        // The twin has the ID 0001 inside its record but is stored under the key Cowboy_9999,
        // which makes it a duplicate by ID though its key is unique.
        var twin = g.Record("0001", "the Young");
        g.Seed("CowboyData", ("Cowboy_0001", g.Record("0001").ToJson()), ("Cowboy_0002", "{\"CharacterID\":\"00"),
            ("Cowboy_0003", rider.ToJson()), ("Cowboy_0004", "{\"CharacterName\":\"Nameless\",\"CharacterLevel\":4}"),
            ("Cowboy_9999", twin.ToJson()), ("Signal", "1"));
        // The horse is saved after the tents but still reaches its rider, read before the cowboys.
        g.Seed("PlayerData", ("Zone", "2"), ("Tents", "5"), ("Horse_4e45", horse.ToJson()));
        g.LogInToTown();

        Assert.Equal(5, g.Camp.CampCapacity);
        // Spots are handed out to the records that are accepted, without holes for the rest. The
        // cut-off 0002 is passed over, so 0003 gets spot 1; the record without an ID takes 0004
        // from its key and gets spot 2; the twin under 9999 gets none.
        Assert.Equal(new[] { ("0001", 0), ("0003", 1), ("0004", 2) },
            g.Camp.OwnedCharacters.Select(s => (s.Cowboy.CurrentSetup.CharacterID, s.LocationIndex)));
        Assert.Equal(4, g.OwnedCowboy("0004").CurrentSetup.CharacterLevel);
        Assert.Equal("4e45", g.OwnedCowboy("0003").CachedHorseSetup.HorseID);
        Assert.Same(g.OwnedCowboy("0003"), g.Camp.GetHorseRider(g.Camp.GetHorseWithLocationIndex(0)!));
        // What could not be read, and a second cowboy with an ID already in the gang, are left in the save untouched.
        Assert.Equal("{\"CharacterID\":\"00", g.Saving.CowboyData.Get("Cowboy_0002"));
        Assert.NotNull(g.Saving.CowboyData.Get("Cowboy_9999"));
        // Figures are switched on for cowboys, not for tents: the fourth stays hidden although the
        // capacity is 5.
        Assert.Equal(new[] { true, true, true, false }, g.Camp.ObjectPooledCharacters.Take(4).Select(s => s.Cowboy.SceneObject!.ActiveSelf));
    }

    [Fact]
    public void ARetiredCowboysSpotGoesToTheNextHireWithItsItemsBackInTheInventory()
    {
        var g = Gang(3, 4);
        var hat = g.Hat(3);
        var middle = g.OwnedCowboy("c001");
        middle.CurrentSetup.ID_EquippedHat = hat.ID;
        // Changing the ID in the record alone does not refresh what the figure has cached. Setting
        // it up again resolves the hat, so that retiring has it to give back.
        middle.SetupCharacter(middle.CurrentSetup);
        Retire(g, 1);
        Assert.Equal(1, g.Held(hat));
        Assert.Null(g.Saving.CowboyData.Get("Cowboy_c001"));
        Assert.Equal(GameState.Camp, g.Test.States.CurrentGameState);
        Assert.Null(g.Camp.CurrentDisplayedCowboy);

        g.Enter(GameState.Saloon);
        // Two cowboys remain after the retirement, so the price is the one for a gang of two. The
        // gold is set to exactly that amount, and the 0 checked below shows nothing else was
        // charged.
        g.SetHeld(g.Gold, Manager_Saloon.HirePriceAmount(2));
        g.Saloon.HireCowboy();
        UI_ConfirmationBox.Instance.ButtonConfirm.Click();
        var newcomer = g.Saloon.CurrentDisplayedCowboy!.CurrentSetup.CharacterID;
        // With four tents, spots 1 and 3 are both free. The newcomer must take the lower one and
        // not be put at the end.
        Assert.Equal(1, g.Camp.OwnedCharacters.Single(s => s.Cowboy.CurrentSetup.CharacterID == newcomer).LocationIndex);
        Assert.Equal(0, g.Held(g.Gold));
    }

    [Fact]
    public void TheLastCowboyCannotRetire()
    {
        var g = Gang(1, 2);
        Retire(g, 0);
        Assert.Single(g.Camp.OwnedCharacters);
        Assert.NotNull(g.Saving.CowboyData.Get("Cowboy_c000"));
    }

    [Theory]
    [InlineData(4, new[] { 1, 2 }, 0, 3, 3)]   // the gap must not hide the cowboy at 3
    [InlineData(4, new[] { 1, 2 }, 3, 0, 0)]
    [InlineData(2, new int[0], 1, 0, 0)]
    [InlineData(5, new[] { 0, 4 }, 1, 2, 3)]
    [InlineData(4, new[] { 3 }, 0, 1, 2)]       // previous from 0 wraps past the empty tent at 3
    public void NextAndPreviousReachEveryCowboyAcrossGaps(int cowboys, int[] retired, int from, int next, int previous)
    {
        var g = Gang(cowboys, cowboys);
        // Retiring by index in a loop works because the remaining cowboys keep their spots; if the
        // indexes closed up, the second retirement would hit the wrong cowboy.
        foreach (var index in retired) Retire(g, index);
        g.Camp.SpecificCowboy(from);
        g.Events.CampEvents.NextCowboyButtonClick();
        // The displayed index is a location, not a list position. In the first case two cowboys
        // are left, at 0 and 3, and next from 0 must give 3 though the list has just two entries.
        Assert.Equal((next, next), (g.Camp.CurrentDisplayedCowboyIndex, g.Camp.SpotOf(g.Camp.CurrentDisplayedCowboy!)!.LocationIndex));
        g.Camp.SpecificCowboy(from);
        g.Events.CampEvents.PreviousCowboyButtonClick();
        Assert.Equal(previous, g.Camp.CurrentDisplayedCowboyIndex);
    }

    [Fact]
    public void HorsesAreReachedAcrossGapsAndARetiredHorseLeavesItsRiderOnFoot()
    {
        var g = Gang(2, 2, g => new[] { ("Horse_0001", g.HorseRecord("0001").ToJson()) });
        var rider = g.OwnedCowboy("c001");
        // One stable horse is set up anew for both purchases. The camp has to keep records of its
        // own, or the first horse bought would turn into the second.
        var offer = g.Test.Game.Scene.Create("StableHorse").AddComponent(new Global_Horse());
        foreach (var id in new[] { "0002", "0003" })
        {
            // Bought at the stable: the camp takes the stable's displayed horse for its diamonds.
            offer.SetupHorse(g.HorseRecord(id));
            g.Camp.StableDisplayedHorse = () => offer;
            g.SetHeld(g.Diamonds, 30);
            g.Events.StableEvents.HorseBuy();
        }
        Assert.Equal(new[] { "0001", "0002", "0003" }, g.Camp.OwnedHorses.Select(s => s.Horse.CurrentSetup.HorseID));
        Assert.Equal(0, g.Held(g.Diamonds));

        // The rider takes the horse on display, so the horse is selected before EquipHorse. The
        // listener is added only after that, so that the list holds the update from the retirement
        // alone.
        g.Camp.SpecificHorse(1);
        rider.EquipHorse();
        Assert.Equal("0002", rider.CachedHorseSetup.HorseID);
        var updated = new List<AI_Character>();
        g.Events.CowboyEvents.OnItemUpdated += c => updated.Add(c);
        g.Events.CampEvents.RetireHorse();
        Assert.Equal("", rider.CurrentSetup.ID_EquippedHorse);
        Assert.Equal(new[] { rider }, updated);
        Assert.False(rider.CachedHorseSetup.IsHorse);
        Assert.Null(g.Saving.PlayerData.Get("Horse_0002"));

        g.Camp.SpecificHorse(0);
        g.Events.CampEvents.NextHorseButtonClick();
        // Spot 1 is now empty, so next goes from 0 to 2, and once more wraps round to 0.
        Assert.Equal(2, g.Camp.CurrentDisplayedHorseIndex);
        g.Events.CampEvents.NextHorseButtonClick();
        Assert.Equal(0, g.Camp.CurrentDisplayedHorseIndex);
    }

    [Fact]
    public void ATentIsPaidAtTheCurrentCapacitysPriceAndGoesUpAfterTheStinger()
    {
        var g = Gang(1, 2);
        var tents = Manager_Tents.Instance.Tents;
        Assert.Equal(new[] { true, true, false, false }, tents.Take(4).Select(t => t.ActivationObject.ActiveSelf));

        // The price list is indexed by the capacity before the purchase: with two tents, entry 2
        // pays for the third.
        var price = g.Camp.ExpansionPrices[2];
        g.SetHeld(price.Item, price.Amount);
        g.Events.CampEvents.NewTentConfirmation();
        Assert.Equal(3, g.Camp.CampCapacity);
        Assert.Equal(0, g.Held(price.Item));
        Assert.Equal("3", g.Saving.PlayerData.Get("Tents"));
        // Payment, capacity and save change at once, but the tent itself appears between 1.7 and
        // 1.9 seconds later. The two checks bracket that moment.
        g.RunFor(1.7f);
        Assert.False(tents[2].ActivationObject.ActiveSelf);
        g.RunFor(0.2f);
        Assert.True(tents[2].ActivationObject.ActiveSelf);
        Assert.Equal(new[] { "newTent", "explosion" }, g.Audio.Played.Where(c => c is "newTent" or "explosion"));
    }

    [Fact]
    public void StoryCowboysJoinOnceAsCopiesWhateverTheCapacity()
    {
        var g = Gang(2, 2);
        var authored = new[] { g.Record("5701", "the Proud"), g.Record("5702", "the Quick") };
        int added = 0;
        g.Events.CowboyEvents.OnNewCowboyAdded += _ => added++;
        g.Camp.AddCowboyWithOperation(authored);
        // The second call must add nobody, so the count stays at 4 and the event at 2. The gang is
        // already at its capacity of 2, which story cowboys may exceed.
        g.Camp.AddCowboyWithOperation(authored);
        Assert.Equal((4, 2), (g.Camp.OwnedCharacters.Count, added));
        Assert.NotSame(authored[0], g.OwnedCowboy("5701").CurrentSetup);
        Assert.NotNull(g.Saving.CowboyData.Get("Cowboy_5702"));
    }

    /// <summary>The window pixel at which the camera sees a point of the world.</summary>
    static Vector2 PixelOf(GameCamera camera, DisplayInfo display, Vector3 point)
    {
        // Builds the camera's axes and projects the point onto them. The point must lie in front
        // of the camera, as z is a divisor.
        var forward = Vector3.Normalize(camera.Target - camera.Position);
        var right = Vector3.Normalize(Vector3.Cross(forward, camera.Up));
        var up = Vector3.Cross(right, forward);
        var d = point - camera.Position;
        // FieldOfView is the full vertical angle in degrees, so multiplying by pi/360 gives half
        // of it in radians: 60 becomes 30 degrees, with a tangent of about 0.577.
        float z = Vector3.Dot(d, forward), tan = MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        float x = Vector3.Dot(d, right) / (z * tan * display.Aspect), y = Vector3.Dot(d, up) / (z * tan);
        // Both coordinates run from -1 to 1 across the view, and y is flipped because pixel rows
        // count downwards. A point straight ahead gives 0, 0 and lands at half the width and half
        // the height.
        return new Vector2((x + 1) / 2 * display.Width, (1 - y) / 2 * display.Height);
    }

    [Fact]
    public void ATapOnACowboyInTheCampShowsIt()
    {
        var g = Gang(3, 3);
        g.Enter(GameState.Camp);
        var target = g.Camp.OwnedCharacters[2].Cowboy.SceneObject!;
        // Aims one unit above the figure's position, so the tap meets the body and not the ground
        // at its feet.
        var pixel = PixelOf(g.Test.Game.Camera, g.Test.Services.Display, target.Position + new Vector3(0, 1.0f, 0));
        // The test's login went round the login window, which is still up; a player's login closes it.
        UI_Login.Instance.Canvas_Login.SetActive(false);
        // Press and release each get a frame of their own, so that the game sees the button go
        // down and then up.
        g.Test.Input.Press(pixel);
        g.Test.Frame();
        g.Test.Input.Release(pixel);
        g.Test.Frame();
        Assert.Equal(GameState.CampCowboys, g.Test.States.CurrentGameState);
        Assert.Same(target.GetComponent<AI_Character>(), g.Camp.CurrentDisplayedCowboy);
        Assert.Equal(2, g.Camp.CurrentDisplayedCowboyIndex);
    }
}
