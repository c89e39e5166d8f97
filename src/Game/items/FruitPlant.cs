/*
 * Thins a plant's fruits at start: each subclass only supplies its list through Fruits, and the
 * shared Start rolls, then removes or shows each one.
 */
using Engine;

namespace Game;

/// <summary>A fruit plant: bare with chance one half, else each fruit kept with chance one half.</summary>
public abstract class FruitPlant : Component
{
    protected abstract List<GameObject>? Fruits { get; }

    protected override void Start()
    {
        var fruits = Fruits;
        if (fruits == null) return;
        bool bare = Rand.RangeInclusive(0, 1) == 1;
        foreach (var f in fruits)
        {
            if (!f) continue;
            // A bare plant skips this second roll; otherwise each fruit rolls alone, so two fruits
            // both vanish with chance 1/2 + 1/2 * 1/4 = 5/8.
            if (bare || Rand.RangeInclusive(0, 1) == 1)
            {
                f!.SetActive(false);
                Destroy(f);
            }
            else f!.SetActive(true);
        }
    }
}


public class apple_tree : FruitPlant
{
    public List<GameObject>? _apples;
    protected override List<GameObject>? Fruits => _apples;
}


public class raspberry_bush : FruitPlant
{
    public List<GameObject>? _raspberrys;
    protected override List<GameObject>? Fruits => _raspberrys;
}

