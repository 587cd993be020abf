using Pelloria.Engine.Scene;
using Pelloria.Engine.UI;

namespace Pelloria.Engine.Tests.UI;

/// <summary>Two rows under a canvas and a template of rounded bars; looks are the row a view is in.</summary>
public sealed class ViewPoolTests
{
    private readonly List<string> _calls = [];
    private RectTransform _rowA = null!;
    private RectTransform _rowB = null!;
    private RectTransform _template = null!;

    [Fact]
    public void A_view_is_taken_parked_in_its_look_first_then_dressed_from_another_then_made()
    {
        using var ui = Build();
        var pool = Pool(dress: true);
        var a = Take(ui, pool, 'A');
        var b = Take(ui, pool, 'B');
        ui.Host.Do(() =>
        {
            pool.Park(a, 0, 'A');
            pool.Park(b, 0, 'B');
        });
        _calls.Clear();

        Assert.Same(a, Take(ui, pool, 'A'));
        Assert.Same(b, Take(ui, pool, 'A'));
        Assert.Equal(["dress A"], _calls);
        Assert.Same(_rowA, b.parent);
        var made = Take(ui, pool, 'B');
        Assert.Equal(["dress A", "make B"], _calls);
        Assert.True(a.sceneObject.activeSelf && b.sceneObject.activeSelf && made.sceneObject.activeSelf);
    }

    [Fact]
    public void Families_never_lend_each_other_views()
    {
        using var ui = Build();
        var pool = Pool(dress: true);
        var plain = Take(ui, pool, 'A', family: 1);
        ui.Host.Do(() => pool.Park(plain, 1, 'A'));
        _calls.Clear();

        Assert.NotSame(plain, Take(ui, pool, 'A'));
        Assert.Equal(["make A"], _calls);
        Assert.Equal(1, pool.Parked(1));
    }

    [Fact]
    public void Stocked_views_wait_hidden_under_the_holder_until_taken_into_a_parent()
    {
        using var ui = Build();
        // Made in the world, as a behaviour makes it, so that its holder belongs to the scene.
        var pool = ui.Host.Do(() => Pool(dress: false, holder: "Reserve"));
        ui.Host.Do(() => pool.Stock(0, 3, _ => 'A'));
        var holder = pool.Holder!.sceneObject;

        Assert.Equal(3, holder.transform.childCount);
        Assert.Equal("Reserve", holder.name);
        Assert.False(holder.activeSelf);
        Assert.Equal(3, pool.Parked(0));
        Assert.Equal(0, _rowB.childCount);

        var view = ui.Host.Do(() => pool.Take(0, 'A', _rowB))!;

        Assert.Same(_rowB, view.parent);
        Assert.True(view.sceneObject.activeInHierarchy);
        Assert.Equal(2, holder.transform.childCount);
        Assert.Equal(["make A", "make A", "make A"], _calls);
    }

    [Fact]
    public void A_pool_that_holds_its_most_refuses_more_and_skips_views_destroyed_while_parked()
    {
        using var ui = Build();
        var pool = Pool(dress: false);
        var views = Enumerable.Range(0, 3).Select(_ => Take(ui, pool, 'A')).ToList();

        Assert.True(ui.Host.Do(() => pool.Park(views[0], 0, 'A', most: 2)));
        Assert.True(ui.Host.Do(() => pool.Park(views[1], 0, 'A', most: 2)));
        Assert.False(ui.Host.Do(() => pool.Park(views[2], 0, 'A', most: 2)));
        Assert.True(views[2].sceneObject.activeSelf);

        ui.Host.Do(() => EngineObject.Destroy(views[1].sceneObject));
        ui.Step();
        _calls.Clear();

        Assert.Same(views[0], Take(ui, pool, 'A'));
        var made = Take(ui, pool, 'A');
        Assert.False(made.IsDestroyed);
        Assert.Equal(["make A"], _calls);
    }

    [Fact]
    public void A_view_made_for_wide_use_draws_any_width_up_to_it_from_the_buffers_it_was_made_with()
    {
        using var ui = Build();
        var pool = Pool(dress: false);
        pool.MeshWidthUnits = 300f;
        ui.Host.Do(() => pool.Stock(0, 1, _ => 'A'));
        var view = Take(ui, pool, 'A');
        var image = view.sceneObject.GetComponent<Image>()!;
        var vertices = image.MeshVertices;
        var indices = image.MeshIndices;

        Assert.Equal(8f, view.Size.X, 3);
        foreach (var width in (float[])[8f, 40f, 300f])
        {
            ui.Host.Do(() => view.SetSizeWithCurrentAnchors(0, width));
            ui.Step();
            Assert.Same(vertices, image.MeshVertices);
            Assert.Same(indices, image.MeshIndices);
        }
        // The widest shape has more corner segments than the template's, so its room was made up front.
        Assert.True(image.MeshVertexCount > 4 * (3 + 1));
    }

    private UiHost Build() => UiHost.Build(canvas =>
    {
        _rowA = UiHost.Place(canvas, "RowA", 0, 0, 1000, 60);
        _rowB = UiHost.Place(canvas, "RowB", 0, 100, 1000, 60);
        var templates = UiHost.Place(canvas, "Templates", 0, 200, 10, 10);
        templates.sceneObject.SetActive(false);
        _template = UiHost.Place(templates, "Bar", 0, 0, 8, 60);
        UiHost.Add(_template, new Image { type = ImageType.Rounded, cornerRadius = 100f });
    });

    private ViewPool<char> Pool(bool dress, string? holder = null) => new(
        2,
        (family, look) =>
        {
            _calls.Add("make " + look);
            return (RectTransform)EngineObject.Instantiate(_template.sceneObject, look == 'A' ? _rowA : _rowB).transform;
        },
        dress ? Dress : null,
        holder);

    private void Dress(RectTransform view, char look)
    {
        _calls.Add("dress " + look);
        view.SetParent(look == 'A' ? _rowA : _rowB, false);
    }

    private static RectTransform Take(UiHost ui, ViewPool<char> pool, char look, int family = 0) =>
        ui.Host.Do(() => pool.Take(family, look))!;
}
