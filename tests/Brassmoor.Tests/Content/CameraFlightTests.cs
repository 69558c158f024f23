/*
 * Checks the authored camera flights both as data and in motion. Faults builds a game, reads the
 * flights from a content folder and runs the checker against that game's camera places and town
 * buildings. The shipped folder must give no faults, while a temporary copy with one edit must
 * give a fault that names the flight. The last test plays a flight in a running game and measures
 * its duration and end point.
 */
using System.Text.Json.Nodes;

namespace Brassmoor.Tests.Content;

/// <summary>The camera's authored flights: sound as shipped, refused with the flight named when broken, and flown from place to place.</summary>
public sealed class CameraFlightTests
{
    static List<string> Faults(string folder)
    {
        // The game must exist before Player_Camera.Instance is read, because the camera and the
        // town scene used below come from it.
        var t = new TestGame();
        var camera = Player_Camera.Instance;
        return CameraFlightContent.Check(CameraFlightContent.Read(folder), camera.PlaceNamed,
            new[] { ("saloon walk", camera.CameraLocationsSaloonGoBack.Count), ("stable walk", camera.CameraLocationsStableGoBack.Count) },
            TownScenery.BuildingBoxes(t.Game.Scene.Find("Town")));
    }

    [Fact]
    public void The_shipped_flights_cover_every_trigger_and_join_the_town_to_its_buildings()
    {
        // Faults also creates the game whose camera the next line counts, so it has to run first.
        Assert.Empty(Faults(ContentLocator.Find()));
        Assert.Equal(10, Player_Camera.Instance.Flights.Count);
    }

    [Theory]
    [InlineData("drop", "Stable: no flight")]
    [InlineData("from", "Sheriff: starts at Gunsmith, not at Town")]
    [InlineData("back", "HotelGoBack: ends at HallOfFame, not at Town")]
    [InlineData("keys", "Saloon: a key at 1.5 s, out of order or outside 0 to 2.4")] // the first key moved past the second
    [InlineData("wall", "Sheriff: inside the Sheriff at")]
    [InlineData("ground", "GunsmithGoBack: under the ground at")]
    [InlineData("saloon", "Hotel: inside the Saloon at")] // the saloon's doors are for the saloon's own flight
    public void A_broken_flight_is_named(string breakage, string fault)
    {
        using var folder = new ContentFolderFixture();
        folder.Edit(CameraFlightContent.File, root =>
        {
            var flights = root["Flights"]!.AsArray();
            // First throws when no flight has that trigger, so a renamed flight stops the test
            // here instead of leaving the content unbroken.
            JsonNode Named(string trigger) => flights.First(f => (string?)f!["Trigger"] == trigger)!;
            switch (breakage)
            {
                case "drop": flights.Remove(Named("Stable")); break;
                case "from": Named("Sheriff")["From"] = "Gunsmith"; break;
                case "back": Named("HotelGoBack")["To"] = "HallOfFame"; break;
                case "keys": Named("Saloon")["Keys"]![0]!["Time"] = 2; break;
                case "wall": Named("Sheriff")["Keys"]![1]!["Position"] = new JsonArray(9, 2, 4); break;
                case "ground": Named("GunsmithGoBack")["Keys"]![0]!["Position"] = new JsonArray(-2, -1, 8); break;
                case "saloon": Named("Hotel")["Keys"]![1]!["Position"] = new JsonArray(-7, 2, 4); break;
            }
        });
        var faults = Faults(folder.Folder);
        // One edit may cause several faults, so any of them may match, and only its beginning is
        // compared because the text can go on with a position. On failure the whole list is shown.
        Assert.True(faults.Any(f => f.StartsWith(fault, StringComparison.Ordinal)), string.Join("; ", faults));
    }

    [Fact]
    public void A_flight_to_the_saloon_leaves_the_town_and_arrives_at_the_saloon()
    {
        var t = new TestGame(options: new HubOptions { OverrideGameState = true, OverrideState = GameState.Town });
        var camera = Player_Camera.Instance;
        // Any opening camera movement has to finish first, or it would be mistaken for the flight
        // to the saloon.
        Assert.True(t.Host.RunUntil(() => !camera.CameraMoving, 10f));
        t.RunFor(1f);
        t.States.SetGameState(GameState.Saloon);
        // The camera starts moving in the frame after the state change, not inside SetGameState.
        t.Frame();
        Assert.True(camera.CameraMoving);
        float seconds = 0;
        Assert.True(t.Host.RunUntil(() => { seconds += 1f / 60; return !camera.CameraMoving; }, 10f));
        // The time is counted in steps of 1/60 s after one frame has already run, so the window
        // allows for a few frames either way.
        Assert.InRange(seconds, camera.Flights["Saloon"].Duration - 0.1f, camera.Flights["Saloon"].Duration + 0.2f);
        Assert.True(Vector3.Distance(camera.CameraLocationsSaloon[0].Position, camera.PlayerCamera.Position) < 0.01f);
    }
}
