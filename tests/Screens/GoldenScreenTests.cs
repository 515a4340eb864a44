/*
 * Runs scripted journeys through GuideRun and judges them by the exit code and by the "golden"
 * events in the trace. Journeys pairs each device with each journey name, Journey turns such a
 * pair into a script with extra arguments, and Golden gives the path of the stored picture. A last
 * test compares a screen with the wrong picture on purpose, to pin down how a mismatch is
 * reported.
 */
using Glimmerkin.Tests.EndToEnd;
using Glimmerkin.Tests.Support;

namespace Glimmerkin.Tests.Screens;

/// <summary>
/// Every shipped screen, painted headless on the phone and the notch, against its stored picture
/// under tests/Goldens/DEVICE/. The start-up colour comes from the seed and the theme from the
/// store, so each run paints the same frames. With GLIMMERKIN_UPDATE_GOLDENS=1 the runs write the
/// stored pictures anew instead (--update-goldens).
/// </summary>
public class GoldenScreenTests
{
    /// <summary>The theme every golden run keeps in its store.</summary>
    private const string Theme = "#32cbff";

    /// <summary>
    /// Only the exact value "1" switches to writing; unset or anything else compares.
    /// </summary>
    private static bool Updating => Environment.GetEnvironmentVariable("GLIMMERKIN_UPDATE_GOLDENS") == "1";

    public static TheoryData<string, string> Journeys()
    {
        var data = new TheoryData<string, string>();
        foreach (var device in new[] { "phone", "notch" })
            foreach (var journey in new[] { "first-launch", "no-internet", "menu", "demo" })
                data.Add(device, journey);
        return data;
    }

    [Theory]
    [MemberData(nameof(Journeys))]
    public void Each_screen_looks_as_its_stored_picture(string device, string journey)
    {
        // A probe answered with 500 is what leads the start-up to the NoInternet screen; the other
        // journeys get 200.
        using var run = new GuideRun(probeStatus: journey == "no-internet" ? 500 : 200);
        // Neither kind of advert is ever filled, so none can cover a screen that is being
        // compared.
        var ads = run.WriteFile("ads.json", """{"interstitial": "nofill", "rewarded": "nofill"}""");
        var (script, extra) = Journey(journey, device);
        string[] args = ["--device", device, "--ads", ads, .. extra, .. Updating ? new[] { "--update-goldens" } : []];

        var (exit, err, trace) = run.Launch(script, args);

        Assert.True(exit == 0, err + run.LastOut);
        var results = GuideRun.Kind(trace, "golden").Select(e => GuideRun.Text(e, "result")).ToList();
        // Assert.All passes on an empty list, so a script that compared nothing would go unnoticed
        // without this check.
        Assert.NotEmpty(results);
        Assert.All(results, r => Assert.Equal(Updating ? "written" : "same", r));
    }

    [Fact]
    public void A_screen_against_another_screens_picture_fails_naming_the_share_and_leaves_the_frame_and_a_diff()
    {
        using var run = new GuideRun();
        var golden = Golden("phone", "Startup");
        // After 14 seconds the consent screen is up, and it is compared with the picture of the
        // start-up screen. The comparison is the fourth line of the script, the number the message
        // must name.
        var (exit, err, trace) = run.Launch($"""
            pref text color "{Theme}"
            wait 14
            expect scene GdprUpdated
            expect screenshot "{golden}"
            """);

        Assert.Equal(1, exit);
        Assert.Matches(@"script line 4 \(expect screenshot .*\): [0-9.]+ % of the pixels differ from .*Startup\.png \(at most 0\.5 % may\); see .*Startup\.actual\.png", err);
        var folder = Path.GetDirectoryName(run.TracePath)!;
        Assert.True(File.Exists(Path.Combine(folder, "Startup.actual.png")));
        Assert.True(File.Exists(Path.Combine(folder, "Startup.diff.png")));
        Assert.False(File.Exists(Path.Combine(Path.GetDirectoryName(golden)!, "Startup.actual.png")), "the report goes beside the trace, not the stored picture");
        var result = Assert.Single(GuideRun.Kind(trace, "golden"));
        Assert.Equal("differs", GuideRun.Text(result, "result"));
        // The trace writes the share with a decimal point, hence the invariant culture. Above 5 %
        // the difference is clearly no near miss of the 0.5 % limit.
        Assert.True(double.Parse(GuideRun.Text(result, "percent")!, System.Globalization.CultureInfo.InvariantCulture) > 5);
    }

    private static string Golden(string device, string screen) => Path.Combine(RepoPaths.Root, "tests", "Goldens", device, screen + ".png");

    private static (string Script, string[] Extra) Journey(string journey, string device)
    {
        string Expect(string screen) => $"expect screenshot \"{Golden(device, screen)}\"";
        // In "first-launch" nine clicks lead from tip 0 to tip 9, the last, and the tenth opens
        // the final screen. "no-internet" stores the consent beforehand, so the start-up does not
        // stop at that question. The other two start directly in their scene; "demo" takes the
        // default arm.
        return journey switch
        {
            // The start-up screen, consent, the first and the last tip, and the final screen.
            "first-launch" => ($"""
                pref text color "{Theme}"
                frames 30
                {Expect("Startup")}
                wait 14
                expect scene GdprUpdated
                {Expect("GdprUpdated")}
                click Gdprok
                expect scene KrellixGuide0
                wait 1
                {Expect("KrellixGuide0")}
                {string.Join("\n", Enumerable.Repeat("click NextButton\nwait 0.1", 9))}
                wait 1
                {Expect("KrellixGuide0-last")}
                click NextButton
                wait 1
                expect scene KrellixFinal
                {Expect("KrellixFinal")}
                quit
                """, []),
            "no-internet" => ($"""
                pref text color "{Theme}"
                pref int GDPRKEYBEN 1
                wait 16
                expect scene NoInternet
                {Expect("NoInternet")}
                quit
                """, []),
            "menu" => ($"""
                wait 1
                {Expect("GuideMenu")}
                quit
                """, ["--scene", "GuideMenu"]),
            _ => ($"""
                wait 1
                {Expect("Demo")}
                quit
                """, ["--scene", "Demo"]),
        };
    }
}
