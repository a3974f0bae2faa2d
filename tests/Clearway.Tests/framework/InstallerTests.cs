/*
 * Checks the two building blocks under the container: managers that initialise once, and
 * installers that keep an ordered list of bindings. The objects are created directly, without
 * loading a scene, so binding, lookup, removal and Init are tested apart from injection.
 */
using Clearway.Engine;

public class InstallerTests : GameTest
{
    [Fact]
    public void Init_runs_OnInit_once_also_when_called_again_from_inside_it()
    {
        var m = new CountingManager();
        // Init must mark the manager as initialised before it calls OnInit; otherwise this
        // callback would recurse without end.
        m.onInit = self => self.Init();

        m.Init();
        m.Init();

        Assert.Equal(1, m.inits);
    }

    [Fact]
    public void A_manager_whose_OnInit_failed_stays_initialised_and_the_error_reaches_the_caller()
    {
        var m = new CountingManager { onInit = _ => throw new InvalidOperationException("boom") };

        Assert.Throws<InvalidOperationException>(m.Init);
        // Must neither throw nor run OnInit again: the failure is reported once, to the first
        // caller, and there is no retry.
        m.Init();

        Assert.Equal(1, m.inits);
    }

    /// <summary>
    /// Kinds to bind in order, the type to ask for, and the index of the binding expected back,
    /// where -1 stands for null.
    /// </summary>
    public static TheoryData<string[], Type, int> Lookups => new()
    {
        { new[] { "A2" }, typeof(MgrA), -1 },            // a subclass is not found under its base
        { new[] { "P", "A" }, typeof(IService), -1 },    // nor anything under an interface
        { new[] { "A2", "A" }, typeof(MgrA), 1 },
        { new[] { "A", "A" }, typeof(MgrA), 0 },         // the first of two
        { new[] { "P" }, typeof(PlainBinding), 0 },
        { new string[0], typeof(MgrA), -1 },
    };

    [Theory, MemberData(nameof(Lookups))]
    public void GetBind_matches_the_exact_run_time_type_only(string[] kinds, Type requested, int expected)
    {
        var installer = new TestInstaller();
        // The type argument is object, so a lookup by the declared type would find nothing; only
        // the run-time type can match.
        var bound = kinds.Select(k => installer.AddInstBind<object>(k switch
        {
            "A" => new MgrA(),
            "A2" => new MgrA2(),
            _ => new PlainBinding(),
        })).ToList();

        var found = installer.GetBind(requested);

        Assert.Same(expected < 0 ? null : bound[expected], found);
    }

    [Fact]
    public void RemoveBind_takes_away_one_occurrence_of_that_very_object()
    {
        var installer = new TestInstaller();
        var twice = new ValueBinding(1);
        // Records compare by value, so this equals the other one. It is bound first: a removal
        // using Equals would take it instead of the object passed in.
        var equalButOther = new ValueBinding(1);
        installer.AddInstBind(equalButOther);
        installer.AddInstBind(twice);
        installer.AddInstBind(twice);

        installer.RemoveBind(twice);
        installer.RemoveBind(new PlainBinding()); // absent: nothing happens

        Assert.Equal(new object[] { equalButOther, twice }, installer.containers);
        // The list comparison above cannot tell two equal records apart, so this checks by
        // reference that the first one survived.
        Assert.Same(equalButOther, installer.GetBind<ValueBinding>());
    }

    [Fact]
    public void Init_calls_the_IInit_bindings_in_order_as_they_stood_when_it_began()
    {
        var installer = new TestInstaller();
        var log = new List<string>();
        installer.AddInstBind(new InitRecorder { log = log, tag = "first" });
        installer.AddInstBind(new PlainBinding());
        var second = installer.AddBind<InitRecorder>();
        second.log = log;
        second.tag = "second";
        // Adds to the list while Init is walking it. Init must work on a snapshot: iterating the
        // live list would throw or also run the new binding.
        second.during = () => installer.AddInstBind(new InitRecorder { log = log, tag = "added during Init" });

        Assert.Empty(log); // AddBind neither injects nor initialises
        installer.Init();

        Assert.Equal(new[] { "first", "second" }, log);
        // The three bound before Init plus the one added during it, which is kept but not
        // initialised by this call.
        Assert.Equal(4, installer.containers.Count);
    }

    [Fact]
    public void GameInstaller_sets_sixty_frames_per_second_and_binds_nothing()
    {
        // Starts from a different rate, so that reading 60 afterwards proves Install set it.
        App.TargetFrameRate = 30;
        var installer = new GameInstaller();

        installer.Install();

        Assert.Equal(60, Runtime.TargetFrameRate);
        Assert.Empty(installer.containers);
    }
}
