/*
 * Defines what a recipe consumes and yields, and keeps the recipe list that Initializate builds on
 * its first call. The flag makes further calls do nothing until _ResetStatics.
 */
namespace Game;

/// <summary>A crafting recipe.</summary>
public sealed class SmeltingRecipe
{
    /// <summary>Item id to count, in insertion order.</summary>
    public List<KeyValuePair<string, int>> inputItems;
    public string outputItem;
    public int outputAmount;
    public float smeltTime;

    /// <summary>
    /// The list is stored by reference, so the caller should not reuse it for another recipe.
    /// </summary>
    public SmeltingRecipe(List<KeyValuePair<string, int>> inputItems, string outputItem, int outputAmount, float smeltTime)
    {
        this.inputItems = inputItems;
        this.outputItem = outputItem;
        this.outputAmount = outputAmount;
        this.smeltTime = smeltTime;
    }
}


public static class SetupRecipes
{
    public static bool initialization;
    public static List<SmeltingRecipe>? Recipes;

    public static void Initializate()
    {
        if (initialization) return;
        initialization = true;
        Recipes = new List<SmeltingRecipe>
        {
            new(new List<KeyValuePair<string, int>>
            {
                new("dmAcid", 3), new("dmAccumulatorBreak", 1), new("electrical_tape", 1), new("conductive_wire", 1),
            }, "dmAccumulator", 1, 5f),
        };
    }

    /// <summary>
    /// Drops the list along with the flag, so Recipes stays null until Initializate is called
    /// again.
    /// </summary>
    internal static void _ResetStatics()
    {
        initialization = false;
        Recipes = null;
    }
}

