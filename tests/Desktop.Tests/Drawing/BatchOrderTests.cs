/*
 * Pins how BatchOrder brings drawings of one texture together without changing the order of any
 * two that overlap. Add is called once for each drawing, in drawing order, and Order then lists
 * their indices in the order to draw them. Short lists made by hand cover single cases, and a
 * random scene checks the rule pair by pair.
 */
using BeatRider.Engine;
using BeatRider.Engine.Desktop;

namespace BeatRider.Desktop.Tests;

public sealed class BatchOrderTests
{
    static readonly object A = new(), B = new();

    /// <summary>
    /// The boxes share their rows, so two of them overlap exactly when their x differ by less than
    /// 10.
    /// </summary>
    static Rect At(float x) => new(x, 0, 10, 10);

    /// <summary>
    /// With B at 20, an A at 25 covers part of it and stays third; an A at 40 is clear of it and
    /// moves up beside the first A, giving 0, 2, 1.
    /// </summary>
    public static TheoryData<string, object[], Rect[], int[]> Lists => new()
    {
        { "apart: the second A joins the first", [A, B, A], [At(0), At(20), At(40)], [0, 2, 1] },
        { "the B under the second A keeps it after", [A, B, A], [At(0), At(20), At(25)], [0, 1, 2] },
        { "an A over the first A alone still joins it", [A, B, A], [At(0), At(20), At(5)], [0, 2, 1] },
        { "a drawing of nothing is passed over", [A, B, A], [At(0), Rect.Empty, At(0)], [0, 2, 1] },
        { "edges that only touch do not overlap", [A, B, A], [At(0), At(10), At(20)], [0, 2, 1] },
    };

    [Theory, MemberData(nameof(Lists))]
    public void A_drawing_joins_its_texture_only_past_drawings_it_does_not_overlap(string why, object[] textures, Rect[] covers, int[] expected)
    {
        var order = new BatchOrder();
        for (int i = 0; i < textures.Length; i++) order.Add(textures[i], covers[i]);

        Assert.True(expected.SequenceEqual(order.Order), why);
    }

    [Fact]
    public void Overlapping_drawings_keep_their_order_and_the_batches_only_get_fewer()
    {
        // The fixed seed makes a failure repeatable.
        var random = new Random(7);
        var textures = Enumerable.Range(0, 5).Select(_ => new object()).ToArray();
        var drawn = Enumerable.Range(0, 300)
            .Select(_ => (Texture: textures[random.Next(textures.Length)], Covers: new Rect(random.Next(1200), random.Next(700), random.Next(1, 120), random.Next(1, 60))))
            .ToArray();
        var order = new BatchOrder();
        foreach (var (texture, covers) in drawn) order.Add(texture, covers);

        // The inverse of Order: for 0, 2, 1, drawing 1 has place 2.
        var placeOf = new int[drawn.Length];
        for (int k = 0; k < order.Order.Count; k++) placeOf[order.Order[k]] = k;
        Assert.Equal(Enumerable.Range(0, drawn.Length), order.Order.Order());
        for (int i = 0; i < drawn.Length; i++)
            for (int j = i + 1; j < drawn.Length; j++)
                if (drawn[i].Covers.Intersect(drawn[j].Covers) is { IsEmpty: false })
                    Assert.True(placeOf[i] < placeOf[j], $"drawing {j} overlaps {i} and was put before it");
        Assert.True(Runs(order.Order.Select(i => drawn[i].Texture)) < Runs(drawn.Select(d => d.Texture)));
    }

    /// <summary>
    /// Counts the changes between neighbours and adds one, so A, B, A gives 3 and A, A, B gives 2.
    /// </summary>
    static int Runs(IEnumerable<object> textures) => textures.Zip(textures.Skip(1)).Count(p => !ReferenceEquals(p.First, p.Second)) + 1;
}
