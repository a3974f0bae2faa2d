/*
 * Pins down how Quillar fills marked fields: which source wins, which fields and types match,
 * which objects are reached, and what a later Inject call touches. Each scene test builds objects
 * inside the Load callback; injection has run by the time Load returns, so the assertions read the
 * fields directly. The container is added in that callback too, since it does the injecting.
 * Components, managers and bindings come from the shared fixtures, and their tags tell which
 * instance arrived.
 */
using System.Reflection;
using Clearway.Engine;
using static SceneFixture;

public class InjectionTests : GameTest
{
    /// <summary>
    /// Reduces whatever was injected to a comparable string. Null stays null, so an expected null
    /// means the field was never filled.
    /// </summary>
    private static string? TagOf(object? o) => o switch
    {
        null => null,
        CountingManager m => m.tag,
        DataAsset a => a.Name,
        _ => o.ToString(),
    };

    // M: a manager of the field's type; B: a binding; A: a data asset; H: a start-up handle.
    [Theory]
    [InlineData("", "preset", "preset")]
    [InlineData("M", "manager", "preset")]
    [InlineData("MB", "binding", "binding")]
    [InlineData("BA", "binding", "asset")]
    [InlineData("MA", "manager", "asset")]
    [InlineData("MBH", "handle", "handle")]
    [InlineData("MBAH", "handle", "handle")]
    public void Later_sources_override_earlier_ones_handle_over_asset_over_binding_over_manager(string sources, string expectedManagerField, string expectedAssetField)
    {
        // Handles are registered and tagged before the scene loads, because injection happens
        // during Load and must already find them.
        if (sources.Contains('H'))
        {
            StaticInstaller.AddHandles<MgrA>();
            StaticInstaller.AddHandles<AssetA>();
            StaticInstaller.GetHandle<MgrA>()!.tag = "handle";
            StaticInstaller.GetHandle<AssetA>()!.Name = "handle";
        }
        InjectedTarget target = null!;
        Load(Runtime, () =>
        {
            target = On<InjectedTarget>("Target");
            // The presets show that a field without a source keeps its value instead of being set
            // to null. With only M, the asset field still reads "preset", as no manager supplies
            // an AssetA.
            target.byType = new MgrA { tag = "preset" };
            target.asset = new AssetA { Name = "preset" };
            if (sources.Contains('M')) On<MgrA>("Manager").tag = "manager";
            var assets = new List<DataAsset>();
            if (sources.Contains('A')) assets.Add(new AssetA { Name = "asset" });
            // The container is created even when it has nothing to offer, since without it no
            // injection would run at all.
            Container(i =>
            {
                if (!sources.Contains('B')) return;
                i.toBind.Add(new MgrA { tag = "binding" });
                i.toBind.Add(new AssetA { Name = "binding" });
            }, assets);
        });

        // For "BA" the binding is the only source of a MgrA, so this field reads "binding", while
        // the asset field has both sources and takes "asset".
        Assert.Equal(expectedManagerField, TagOf(target.byType));
        Assert.Equal(expectedAssetField, TagOf(target.asset));
    }

    [Theory]
    [InlineData("byType", "a")]
    [InlineData("ownPrivate", "a")]
    [InlineData("baseProtected", "a")]
    [InlineData("basePrivate", null)]           // a base's private field is not seen
    [InlineData("staticField", null)]           // statics never
    [InlineData("byBaseType", null)]            // declared types match by equality, not assignability
    [InlineData("byInterface", "b")]            // the last manager implementing it, also through an inherited interface
    [InlineData("byUnmatchedInterface", null)]  // bindings and data assets never match an interface
    [InlineData("derivedMarker", null)]         // only the marker itself counts
    [InlineData("unmarked", null)]
    public void Marked_fields_are_matched_by_these_rules(string field, string? expected)
    {
        InjectedTarget target = null!;
        Load(Runtime, () =>
        {
            target = On<InjectedTarget>("Target");
            // A is created before B and both implement IService, so "b" in the interface field
            // shows that the later manager wins.
            On<MgrA>("A").tag = "a";
            On<MgrB>("B").tag = "b";
            // Both objects implement IDisposable, so the null expected in byUnmatchedInterface
            // comes from the matching rule and not from a lack of candidates.
            Container(i => i.toBind.Add(new DisposableBinding()), new List<DataAsset> { new DisposableAsset() });
        });

        const BindingFlags all = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;
        // Reflection on a derived type does not return a base's private fields, so basePrivate is
        // found only by the second lookup. A static field is read with a null target.
        var info = typeof(InjectedTarget).GetField(field, all) ?? typeof(InjectedBase).GetField(field, all)!;
        Assert.Equal(expected, TagOf(info.GetValue(info.IsStatic ? null : target)));
    }

    [Fact]
    public void GetAttrs_lists_marked_fields_by_object_in_list_order_skipping_absent_elements_and_repeating_repeats()
    {
        var t = new InjectedTarget();
        var b = new BindingWithFields();

        var pairs = Quillar.GetAttrs(new object?[] { t, null, b, t }, false);

        // The type's own fields come first in declaration order, then the inherited protected one.
        // The static, the base's private, the derived marker and the unmarked field are left out,
        // which gives 8 names; with the binding's 5 the list holds 8 + 5 + 8 = 21 pairs.
        var expectedTarget = new[] { "byType", "ownPrivate", "byBaseType", "byInterface", "byUnmatchedInterface", "asset", "binding", "baseProtected" };
        var expectedBinding = new[] { "target", "other", "asset", "manager", "transform" };
        Assert.Equal(expectedTarget.Concat(expectedBinding).Concat(expectedTarget), pairs.Select(p => p.Field.Name));
        Assert.Equal(Enumerable.Repeat<object>(t, 8).Concat(Enumerable.Repeat<object>(b, 5)).Concat(Enumerable.Repeat<object>(t, 8)), pairs.Select(p => p.Target));
    }

    [Fact]
    public void The_whole_world_covers_inactive_descendants_of_active_objects_but_no_object_without_an_active_ancestor()
    {
        InjectedTarget root = null!, inactiveChild = null!, grandchild = null!, inactiveRoot = null!;
        MgrA m = null!;
        Load(Runtime, () =>
        {
            m = On<MgrA>("Manager");
            root = On<InjectedTarget>("Root");
            inactiveChild = On<InjectedTarget>("Child", root.SceneObject);
            // Deactivated while the scene is still being built, so the object is already inactive
            // when injection looks for targets.
            inactiveChild.SceneObject.SetActive(false);
            grandchild = On<InjectedTarget>("Grandchild", inactiveChild.SceneObject);
            inactiveRoot = On<InjectedTarget>("Inactive root");
            inactiveRoot.SceneObject.SetActive(false);
            Container();
        });

        Assert.All(new[] { root, inactiveChild, grandchild }, t => Assert.Same(m, t.byType));
        // Being inactive is not what excludes it, as the child above was inactive too; it has no
        // active object above it from which to be reached.
        Assert.Null(inactiveRoot.byType);
    }

    [Fact]
    public void Bindings_take_by_exact_type_asset_over_the_last_target_list_object_over_the_last_binding()
    {
        InjectedTarget onChild = null!, onRoot = null!;
        var binding = new BindingWithFields();
        var asset = new AssetA { Name = "asset" };
        var p1 = new PlainBinding { tag = "p1" };
        var p2 = new PlainBinding { tag = "p2" };
        Quillar q = null!;
        Load(Runtime, () =>
        {
            var root = new SceneObject("Root");
            // Created first on the child: the root's component brings the child's again, last.
            onChild = On<InjectedTarget>("Child", root);
            onRoot = root.AddComponent<InjectedTarget>();
            q = Container(i =>
            {
                // The order matters: p2 comes after p1 and must win. The bound InjectedTarget and
                // AssetA are decoys that must lose to the scene component and to the data asset.
                i.toBind.AddRange(new object[] { binding, new InjectedTarget(), p1, new AssetA { Name = "bound" }, p2 });
            }, new List<DataAsset> { asset }).Quillar;
        });

        // The child's component wins although the root's was created later, because the last place
        // in the target list decides, not the time of creation.
        Assert.Same(onChild, binding.target);
        Assert.Same(p2, binding.other);
        Assert.Same(asset, binding.asset);
        Assert.Same(q.Transform, binding.transform); // transforms are in the target list too
    }

    [Fact]
    public void Inject_with_given_objects_or_subtrees_fills_only_those_and_the_bindings()
    {
        InjectedTarget inScene = null!, root = null!, inactiveChild = null!;
        MgrA m = null!;
        Quillar q = null!;
        var binding = new BindingWithFields();
        Load(Runtime, () =>
        {
            m = On<MgrA>("Manager");
            inScene = On<InjectedTarget>("Elsewhere");
            root = On<InjectedTarget>("Root");
            inactiveChild = On<InjectedTarget>("Child", root.SceneObject);
            inactiveChild.SceneObject.SetActive(false);
            q = Container(i => i.toBind.Add(binding)).Quillar;
        });
        // Loading has already filled all these fields. They are emptied before each call so that a
        // non-null value can only come from the Inject call under test.
        void Clear()
        {
            foreach (var t in new[] { inScene, root, inactiveChild }) t.byType = null;
            binding.target = null;
        }

        Clear();
        // Never attached to a scene object, yet it receives the scene's manager and is itself
        // offered to the binding as a target.
        var loose = new InjectedTarget();
        q.Inject(toInjectObject: loose);
        Assert.Same(m, loose.byType);
        Assert.Same(loose, binding.target);
        Assert.Null(inScene.byType);

        Clear();
        q.Inject(graph: root.Transform);
        // A graph covers the given transform and its descendants, inactive ones included; the
        // component elsewhere stays null.
        Assert.Equal(new MgrA?[] { null, m, m }, new[] { inScene.byType, root.byType, inactiveChild.byType });

        Clear();
        // An inactive object passed as a root is filled, unlike in the whole-world search, where
        // it needs an active ancestor. Its parent is not touched.
        q.Inject(roots: new List<Transform> { inactiveChild.Transform });
        Assert.Equal(new MgrA?[] { null, null, m }, new[] { inScene.byType, root.byType, inactiveChild.byType });
        Assert.Same(inactiveChild, binding.target);
    }
}
