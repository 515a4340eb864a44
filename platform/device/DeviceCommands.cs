/*
 * Turns the verb and arguments of a script line into an action on the emulated phone. Parsing
 * checks the wording and throws on a wrong argument count, while the phone's state is read or
 * changed only when the returned action steps. A null result means the line is not one of these
 * steps. The actions work on the one phone passed in, so what one changes, a later one meets.
 */
using Glimmerkin.Platform.Automation;

namespace Glimmerkin.Platform.Device;

/// <summary>
/// Script steps of the emulated phone: "device install|uninstall PKG" and "device fail MEMBER"
/// change it for the run, "pick LABEL" picks a target of the open share sheet, and
/// "expect app PKG|none" says which other app is in front. ("device plugin ..." belongs to the plugin.)
/// </summary>
public sealed class DeviceCommands(EmulatedPhone phone) : IScriptCommands
{
    public ScriptAction? Parse(string verb, IReadOnlyList<string> args)
    {
        switch (verb)
        {
            case "device":
                return ParseDevice(args);
            case "pick":
                if (args.Count != 1) throw new ArgumentException("usage: pick LABEL");
                return new PickStep(phone.Activities, args[0]);
            // The guard lets a bare "expect", or one with another subject, reach the default and
            // give null instead of a usage error.
            case "expect" when args.Count > 0 && args[0] == "app":
                if (args.Count != 2) throw new ArgumentException("usage: expect app PKG|none");
                // The word "none" becomes null, which is what the step reads when no other app is
                // in front.
                return new ExpectAppStep(phone.Activities, args[1] == "none" ? null : args[1]);
            case "expect" when args.Count > 0 && args[0] == "layout":
                if (args.Count != 1) throw new ArgumentException("usage: expect layout");
                return new ExpectLayoutStep();
            default:
                return null;
        }
    }

    public IEnumerable<string> Describe() =>
    [
        "device install PKG        install an app on the phone (one of its own again, or a plain app)",
        "device uninstall PKG      remove an installed app",
        "device fail MEMBER        the next bridge call of MEMBER (startActivity, ...) raises the bridge error",
        "pick LABEL                tap the target LABEL of the open share sheet",
        "expect app PKG|none       the other app in front of ours is PKG (the share sheet is 'android'), or none is",
        "expect layout             every visible text fits its box, no two controls overlap, every control lies in the safe area",
    ];

    private ScriptAction? ParseDevice(IReadOnlyList<string> args)
    {
        // Comes before the count check and the switch: "device plugin missing" has two arguments
        // too, and would otherwise throw as an unknown step.
        if (args.Count > 0 && args[0] == "plugin") return null;
        if (args.Count != 2 || args[1].Length == 0) throw new ArgumentException("usage: device install|uninstall PKG, device fail MEMBER or device plugin missing|present");
        var name = args[1];
        return args[0] switch
        {
            "install" => new InstantStep(_ => phone.Apps.Install(name)),
            "uninstall" => new InstantStep(c =>
            {
                // A package that is not there fails the script, and the message lists what is
                // installed at that moment.
                if (!phone.Apps.Uninstall(name))
                    throw c.Fail($"'{name}' is not installed (installed: {string.Join(", ", phone.Apps.All.Select(a => a.Package))})");
            }),
            "fail" => new InstantStep(_ => phone.Bridge.FailNext(name)),
            _ => throw new ArgumentException($"unknown device step '{args[0]}' (install, uninstall, fail, plugin)"),
        };
    }

    /// <summary>
    /// Runs its action once and returns true from that same step, so it never waits.
    /// </summary>
    private sealed class InstantStep(Action<ScriptContext> run) : ScriptAction
    {
        public override bool Step(ScriptContext context)
        {
            run(context);
            return true;
        }
    }

    private sealed class ExpectAppStep(PhoneActivities activities, string? package) : ScriptAction
    {
        public override bool Step(ScriptContext context)
        {
            // Null when nothing is in front, so one comparison serves both a package and "none".
            // It is exact, case included, and a mismatch fails at once without waiting for an app
            // to appear.
            var front = activities.Front?.Package;
            if (front != package)
                throw context.Fail($"expected {(package is null ? "no other app" : $"'{package}'")} in front, but {(front is null ? "none is" : $"'{front}' is")}");
            return true;
        }
    }
}
