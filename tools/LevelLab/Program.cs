/*
 * Builds the command line of the level lab and turns each command's result into an exit code. Run
 * registers five commands, parses the arguments and invokes the action of the one chosen;
 * generate, prove, chart and tune hand the bot's work to Prover or Tuner, while play runs one game
 * in this process. Actions check their options themselves and throw UsageException, which Run
 * turns into a message and code 2. Results go to the output writer and problems to the error
 * writer, both passed down from Run, so a caller can capture them. The option factories at the end
 * keep shared options alike between commands.
 */
using System.CommandLine;
using System.Globalization;

namespace LevelLab;

/// <summary>The level lab: generate level files, prove them with the bot, chart their difficulty, tune a difficulty.</summary>
internal static class Program
{
    /// <summary>Three minutes of game time, as the app's autoplay allows a level.</summary>
    private const int DEFAULT_MAX_FRAMES = AutoPlaySession.FRAMES_PER_LEVEL;

    /// <summary>Exit codes: 0 success, 1 a level failed (or could not be written), 2 a bad command line.</summary>
    private static int Main(string[] args) => Run(args, Console.Out, Console.Error);

    /// <summary>
    /// Takes its writers as parameters instead of using the console, and returns the exit code
    /// instead of ending the process. Exceptions other than UsageException leave this method.
    /// </summary>
    internal static int Run(string[] args, TextWriter output, TextWriter error)
    {
        var root = new RootCommand("Level lab: make, prove and chart level files.");
        root.Add(GenerateCommand(output, error));
        root.Add(ProveCommand(output, error));
        root.Add(ChartCommand(output, error));
        root.Add(TuneCommand(output, error));
        root.Add(PlayCommand(output, error));

        ParseResult parsed = root.Parse(args);
        if (parsed.Errors.Count > 0)
        {
            // Just the first parse error is printed, and no action runs after one.
            error.WriteLine($"error: {parsed.Errors[0].Message}");
            return 2;
        }
        try
        {
            // With the library's own handler on, a UsageException thrown in an action would be
            // dealt with inside Invoke and not reach the catch below, so a bad value would lose
            // its exit code 2.
            return parsed.Invoke(new InvocationConfiguration { Output = output, Error = error, EnableDefaultExceptionHandler = false });
        }
        catch (UsageException e)
        {
            error.WriteLine($"error: {e.Message}");
            return 2;
        }
    }

    /// <summary>
    /// The file is written twice: first without a par, so that the checker and the bot can read it
    /// from disk, then again with the par their runs gave. If a step in between fails, the exit
    /// code is 1 and the first version stays on disk.
    /// </summary>
    private static Command GenerateCommand(TextWriter output, TextWriter error)
    {
        var seed = new Option<int>("--seed") { Description = "Seed of the layout.", HelpName = "N", Required = true };
        var difficulty = new Option<double>("--difficulty") { Description = "0 (a first level) to 1 (the hardest shipped).", HelpName = "D", Required = true };
        var file = new Option<string>("--out") { Description = "The level file to write.", HelpName = "FILE", Required = true };
        var seeds = SeedsOption();
        var jobs = JobsOption();
        var maxFrames = MaxFramesOption();
        var command = new Command("generate",
            "Write a level file for a seed and a difficulty, with a par from the bot's runs over the seeds; the same pair gives the same file.")
        {
            seed, difficulty, file, seeds, jobs, maxFrames,
        };
        command.SetAction(result =>
        {
            double d = result.GetValue(difficulty);
            // NaN needs its own test, because both comparisons are false for it.
            if (double.IsNaN(d) || d < 0 || d > 1)
            {
                throw new UsageException($"--difficulty must be from 0 to 1, not {d.ToString(CultureInfo.InvariantCulture)}");
            }
            (int from, int to) = ParseSeeds(result.GetValue(seeds)!);
            // The option checks all come before the first write, so a bad command line leaves an
            // existing file at this path untouched.
            int runJobs = PositiveJobs(result.GetValue(jobs));
            int frames = result.GetValue(maxFrames);
            if (frames < 1)
            {
                throw new UsageException("--max-frames must be 1 or more");
            }
            string path = result.GetValue(file)!;
            int layoutSeed = result.GetValue(seed);
            // The plan is kept from this call for the closing message; the par does not alter it.
            string text = LevelGenerator.Generate(layoutSeed, d, out LevelGenerator.Plan plan);
            if (!Write(path, text, error))
            {
                return 1;
            }
            IReadOnlyList<string> problems = LevelCheck.Problems(path);
            foreach (string problem in problems)
            {
                error.WriteLine(problem);
            }
            if (problems.Count > 0)
            {
                return 1;
            }
            // The par does not change how the level plays, so the file as written is what the bot proves.
            LevelFigures proven = Prover.Prove([path], from, to, runJobs, frames)[0];
            // Run i is taken to be seed from + i, so the runs must come back in seed order: with
            // --seeds 5-9, run 2 is seed 7.
            for (int i = 0; i < proven.Runs.Count; i++)
            {
                if (!proven.Runs[i].Completed)
                {
                    error.WriteLine($"{path}: seed {from + i}: the bot did not finish, so this run does not count towards the par");
                }
            }
            // Unfinished runs are left out of the median, and one finished run is enough for a
            // par. For example, runs of 1500, 1800 and 2400 frames have the median 1800, or 30 s,
            // and the par is 1.2 * 30 + 2 = 38 s.
            if (LevelPar.FromRuns(proven.Runs) is not int par)
            {
                error.WriteLine($"{path}: no run of the bot finished, so the level has no par (the game gives it one from its length)");
                return 1;
            }
            // The same seed and difficulty repeat the same random draws, so the second text
            // differs from the first only in the par field. A par that changed the number of draws
            // in the generator would break this, and the bot would have proved another layout.
            if (!Write(path, LevelGenerator.Generate(layoutSeed, d, out _, par), error))
            {
                return 1;
            }
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{path}: {LevelGenerator.Describe(plan)}; par {par} s from the bot's median over {proven.Passed} of {proven.Runs.Count} runs"));
            return 0;
        });
        return command;
    }

    /// <summary>
    /// Replaces a file that is already there and does not create folders. A missing folder is an
    /// IOException, so it is reported and gives false; exceptions outside the two listed kinds pass
    /// through.
    /// </summary>
    private static bool Write(string path, string text, TextWriter error)
    {
        try
        {
            File.WriteAllText(path, text);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"{path}: cannot be written: {e.Message}");
            return false;
        }
    }

    private static Command ProveCommand(TextWriter output, TextWriter error)
    {
        var files = new Argument<string[]>("FILE") { Description = "Level files to play.", Arity = ArgumentArity.OneOrMore };
        var seeds = SeedsOption();
        var jobs = JobsOption();
        var maxFrames = MaxFramesOption();
        var command = new Command("prove", "Play each level with the bot for every seed; exit 0 only when every run finished.") { files, seeds, jobs, maxFrames };
        command.SetAction(result =>
        {
            string[] paths = result.GetValue(files)!;
            (int from, int to) = ParseSeeds(result.GetValue(seeds)!);
            // Null means a file failed its check and its problems are already printed, so only the
            // exit code is left to give.
            IReadOnlyList<LevelFigures>? proven = ProveChecked(paths, from, to, result.GetValue(jobs), result.GetValue(maxFrames), error);
            if (proven == null)
            {
                return 1;
            }
            output.WriteLine(LevelFigures.HEADER);
            foreach (LevelFigures level in proven)
            {
                output.WriteLine(level.ToRow());
            }
            // Failures are counted across the levels and listed after the whole table. Two levels
            // over seeds 0-29 make 60 runs; with 3 unfinished the last line reads "57 of 60 runs
            // finished" and the exit code is 1.
            int failed = 0;
            foreach (LevelFigures level in proven)
            {
                for (int i = 0; i < level.Runs.Count; i++)
                {
                    RunFigures run = level.Runs[i];
                    if (run.Completed)
                    {
                        continue;
                    }
                    failed++;
                    // A Problem means the run gave no proper result, so its text is shown; without
                    // one the game was played but not completed, and the figures show how far it
                    // got.
                    error.WriteLine(run.Problem != null
                        ? $"{level.File}: seed {from + i}: {run.Problem}"
                        : $"{level.File}: seed {from + i}: not finished in {run.Frames} frames ({run.Deliveries} delivered, {run.Falls} falls)");
                }
            }
            int total = proven.Sum(l => l.Runs.Count);
            output.WriteLine($"{total - failed} of {total} runs finished");
            return failed == 0 ? 0 : 1;
        });
        return command;
    }

    /// <summary>
    /// The order of the files on the command line becomes the order along the chart's level axis.
    /// Unfinished runs do not make this command fail, unlike prove: only a file that fails its
    /// check or a picture that cannot be written gives 1.
    /// </summary>
    private static Command ChartCommand(TextWriter output, TextWriter error)
    {
        var files = new Argument<string[]>("FILE") { Description = "Level files, in play order.", Arity = ArgumentArity.OneOrMore };
        var png = new Option<string>("--out") { Description = "The picture to write.", HelpName = "PNG", Required = true };
        var seeds = SeedsOption();
        var jobs = JobsOption();
        var maxFrames = MaxFramesOption();
        var command = new Command("chart", "Prove the levels, then draw frames to finish and falls per level with their spread.") { files, png, seeds, jobs, maxFrames };
        command.SetAction(result =>
        {
            string[] paths = result.GetValue(files)!;
            (int from, int to) = ParseSeeds(result.GetValue(seeds)!);
            IReadOnlyList<LevelFigures>? proven = ProveChecked(paths, from, to, result.GetValue(jobs), result.GetValue(maxFrames), error);
            if (proven == null)
            {
                return 1;
            }
            string path = result.GetValue(png)!;
            try
            {
                // The picture comes before the table, so a failed write ends the command with no
                // table printed. The chart creates a missing folder itself.
                DifficultyChart.Write(proven, path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                error.WriteLine($"{path}: cannot be written: {e.Message}");
                return 1;
            }
            output.WriteLine(LevelFigures.HEADER);
            foreach (LevelFigures level in proven)
            {
                output.WriteLine(level.ToRow());
            }
            output.WriteLine($"wrote {path}");
            return 0;
        });
        return command;
    }

    /// <summary>
    /// Checks the range of the difficulty, the candidate count, the seeds and the jobs, then leaves
    /// the search, the writing and the exit code to Tuner.Run.
    /// </summary>
    private static Command TuneCommand(TextWriter output, TextWriter error)
    {
        var difficulty = new Option<double>("--difficulty") { Description = "The difficulty wanted, 0 to 1.", HelpName = "D", Required = true };
        var file = new Option<string>("--out") { Description = "Where to write the level kept.", HelpName = "FILE", Required = true };
        var seed = new Option<int>("--seed") { Description = "Seed of the first candidate; the others follow it.", HelpName = "N", DefaultValueFactory = _ => 0 };
        var candidates = new Option<int>("--candidates") { Description = "How many candidates to generate.", HelpName = "K", DefaultValueFactory = _ => 6 };
        // Nullable, so that a target left out arrives as null and stays distinct from a target of
        // 0.
        var frames = new Option<double?>("--target-frames") { Description = "Mean frames to finish wanted (default: from the difficulty).", HelpName = "F" };
        var falls = new Option<double?>("--target-falls") { Description = "Mean falls per run wanted (default: from the difficulty).", HelpName = "X" };
        // Fewer seeds than the other commands use by default, since the playing is multiplied by
        // the candidates: 6 over 10 seeds come to 60 runs, over 30 seeds to 180.
        var seeds = SeedsOption("0-9");
        var jobs = JobsOption();
        var maxFrames = MaxFramesOption();
        var command = new Command("tune", "Generate candidates for a difficulty and keep the one whose proven figures come closest to it.")
        {
            difficulty, file, seed, candidates, frames, falls, seeds, jobs, maxFrames,
        };
        command.SetAction(result =>
        {
            double d = result.GetValue(difficulty);
            if (double.IsNaN(d) || d < 0 || d > 1)
            {
                throw new UsageException($"--difficulty must be from 0 to 1, not {d.ToString(CultureInfo.InvariantCulture)}");
            }
            if (result.GetValue(candidates) < 1)
            {
                throw new UsageException("--candidates must be 1 or more");
            }
            (int from, int to) = ParseSeeds(result.GetValue(seeds)!);
            return Tuner.Run(d, result.GetValue(seed), result.GetValue(candidates), from, to, result.GetValue(frames), result.GetValue(falls),
                result.GetValue(file)!, PositiveJobs(result.GetValue(jobs)), result.GetValue(maxFrames), output, error);
        });
        return command;
    }

    /// <summary>One run in this process, for <c>prove</c>'s child processes; prints one result line.</summary>
    private static Command PlayCommand(TextWriter output, TextWriter error)
    {
        var file = new Argument<string>("FILE");
        var seed = new Option<int>("--seed") { HelpName = "N" };
        var maxFrames = MaxFramesOption();
        var trace = new Option<bool>("--trace") { Description = "Print where the stretcher is and what it carries every half second." };
        var command = new Command("play", "Play one level once with the bot and print its figures (what prove runs per seed).") { file, seed, maxFrames, trace };
        command.SetAction(result =>
        {
            // The trace shares the output writer with the result, so its lines come before the
            // result line; a null writer turns tracing off.
            RunFigures figures = LevelRun.Play(result.GetValue(file)!, result.GetValue(seed), result.GetValue(maxFrames), result.GetValue(trace) ? output : null);
            if (figures.Problem != null)
            {
                error.WriteLine(figures.Problem);
                return 1;
            }
            // The line is printed for an unfinished run as well. Exit code 1 therefore covers two
            // cases, and a caller tells them apart by whether a result line was printed.
            output.WriteLine(figures.ToLine());
            return figures.Completed ? 0 : 1;
        });
        return command;
    }

    /// <summary>Checks the files first, so a broken one is named once instead of failing every seed.</summary>
    private static IReadOnlyList<LevelFigures>? ProveChecked(string[] paths, int from, int to, int jobs, int maxFrames, TextWriter error)
    {
        // The loop goes on after a bad file so that one call names the problems of all of them; a
        // single problem is enough to stop the whole proof.
        bool ok = true;
        foreach (string path in paths)
        {
            foreach (string problem in LevelCheck.Problems(path))
            {
                error.WriteLine(problem);
                ok = false;
            }
        }
        if (maxFrames < 1)
        {
            throw new UsageException("--max-frames must be 1 or more");
        }
        // The job count is checked only when the files passed, as the null result needs no runs.
        return ok ? Prover.Prove(paths, from, to, PositiveJobs(jobs), maxFrames) : null;
    }

    /// <summary>
    /// Builds a new option on each call, for the command that adds it. The fallback feeds both the
    /// help text and the default, so the two agree.
    /// </summary>
    private static Option<string> SeedsOption(string fallback = "0-29") => new("--seeds")
    {
        Description = $"Seeds to play, as A-B or one number (default {fallback}).",
        HelpName = "A-B",
        DefaultValueFactory = _ => fallback,
    };

    /// <summary>
    /// With 4 processors the default is 4, with 16 it is 8; a number given by the user may go above
    /// 8.
    /// </summary>
    private static Option<int> JobsOption() => new("--jobs")
    {
        Description = "Runs at a time (default: the processor count, at most 8).",
        HelpName = "N",
        DefaultValueFactory = _ => Math.Min(8, Environment.ProcessorCount),
    };

    private static Option<int> MaxFramesOption() => new("--max-frames")
    {
        Description = $"Frames a run may take before it counts as failed (default {DEFAULT_MAX_FRAMES}, three minutes).",
        HelpName = "N",
        DefaultValueFactory = _ => DEFAULT_MAX_FRAMES,
    };

    /// <summary>
    /// Must be called from inside an action, where Run catches the exception and returns 2.
    /// </summary>
    private static int PositiveJobs(int jobs) => jobs >= 1 ? jobs : throw new UsageException("--jobs must be 1 or more");

    /// <summary>
    /// Both ends are included: "0-29" gives 30 seeds, and a single "5" gives (5, 5).
    /// </summary>
    internal static (int From, int To) ParseSeeds(string text)
    {
        string[] parts = text.Split('-');
        // With one part, parts[0] and parts[^1] are the same text, which is how a lone number
        // becomes both ends. NumberStyles.None allows digits only, so spaces and signs fail, as
        // does a number too big for an int. "-3" splits into an empty part and "3" and fails on
        // the first; "9-5" fails on the order, and "1-2-3" on the number of parts.
        if (parts.Length is 1 or 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int from)
            && int.TryParse(parts[^1], NumberStyles.None, CultureInfo.InvariantCulture, out int to)
            && from <= to)
        {
            return (from, to);
        }
        throw new UsageException($"--seeds: expected A-B with 0 <= A <= B, or one number, not \"{text}\"");
    }
}
