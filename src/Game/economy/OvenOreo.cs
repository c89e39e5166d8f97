using System.Collections;
using System.Globalization;
using Engine;

namespace Game;

/// <summary>
/// The crafting oven: one row per craftable item with its ingredients; a row's craft button fills the
/// progress bar over the recipe's time, then takes the ingredients, gives the item and closes.
/// </summary>
public class OvenOreo : RecipeWindow
{
    public const string PathTemplate = "Engine/UI/OvenOreo";
    public const string PathRow = "Engine/UI/OvenOreo/OvenOreoItem";
    public const string PathCell = "Engine/UI/OvenOreo/OvenOreoItemItem";

    public static OvenOreo? instance;

    public string _NameSkillUp = "";

    /// <summary>A row's craft is filling the bar: every craft button waits for it.</summary>
    internal bool CraftRunning;

    protected override void SetInstance() => instance = this;
    protected override void ClearInstance() { if (instance == this) instance = null; }

    /// <summary>The recipe whose output is the item, the first in list order; none when there is none.</summary>
    public static SmeltingRecipe? RecipeFor(string itemId) =>
        SetupRecipes.Recipes?.FirstOrDefault(r => r.outputItem == itemId);

    /// <summary>True when the backpack's first entry of every ingredient holds at least the count needed.</summary>
    public static bool HasIngredients(SmeltingRecipe recipe) =>
        recipe.inputItems.All(i => BackPackService._GetItemCount(i.Key) >= i.Value);

    public override void _ShowContent()
    {
        foreach (var id in itemsBuild)
        {
            var rowGo = Resources.Spawn(PathRow);
            var row = rowGo ? rowGo!.GetComponent<OvenOreoItem>() : null;
            if (!row) continue;
            row!._NameSkillUp = _NameSkillUp;
            var item = ShowItem(row.Ico, row.NameItemCraft, id);
            row.NameItemCraftString = id;
            row._OvenOreo = this;
            row._Stack = !item || item!._Stack;
            if (_Transform) rowGo!.Transform.SetParent(_Transform!.Transform, false);
            AddIngredientCells(id, row.Content, PathCell, go => go.GetComponent<OvenOreoItemItem>() is { } c && c ? (c.Ico, c.Count) : null);
        }
    }

    /// <summary>A recipe row's icon and info text from the item's template; the item, or none without a template.</summary>
    internal static Objects? ShowItem(RawImage? ico, Text? info, string id)
    {
        var item = ItemOf(id);
        if (ico) ItemIcons.Show(ico!, item ? item!._Ico : null);
        if (info) info!.Value = item ? item!._GetInfoAboutItem() : "";
        return item;
    }

    /// <summary>One cell per ingredient of the item's recipe under the row's content; a count the backpack cannot cover is red.</summary>
    internal static void AddIngredientCells(string itemId, GameObject? content, string pathCell, Func<GameObject, (RawImage? Ico, Text? Count)?> partsOf)
    {
        var recipe = RecipeFor(itemId);
        if (recipe == null) return;
        foreach (var (ingredient, needed) in recipe.inputItems)
        {
            var cellGo = Resources.Spawn(pathCell);
            if (!cellGo || partsOf(cellGo!) is not { } parts) continue;
            var (ico, count) = parts;
            var part = ItemOf(ingredient);
            if (ico) ItemIcons.Show(ico!, part ? part!._Ico : null);
            if (count)
            {
                count!.Value = needed.ToString(CultureInfo.InvariantCulture);
                if (BackPackService._GetItemCount(ingredient) < needed) count.Color = new Color(1f, 0f, 0f, 1f);
            }
            if (content) cellGo!.Transform.SetParent(content!.Transform, false);
        }
    }

    /// <summary>Fills the bar from where it stands to full over the recipe's time, one step a frame.</summary>
    internal static IEnumerator FillBar(Image? bar, float seconds)
    {
        float elapsed = 0f;
        float from = bar ? bar!.FillAmount : 0f;
        const float to = 1f;
        while (elapsed < seconds)
        {
            elapsed += Time.DeltaTime;
            float t = seconds > 0f ? Math.Clamp(elapsed / seconds, 0f, 1f) : 1f;
            if (bar) bar!.FillAmount = from + t * (to - from);
            yield return null;
        }
        if (bar) bar!.FillAmount = 1f;
    }

    private static Objects? ItemOf(string id)
    {
        var template = Resources.Load(Objects._GetPathObject(id));
        return template ? template!.GetComponent<Objects>() : null;
    }

    /// <summary>The recipe of a row's item when the backpack holds its ingredients; otherwise none, and the player is told.</summary>
    internal static SmeltingRecipe? ReadyRecipe(string itemId)
    {
        var recipe = RecipeFor(itemId);
        if (recipe != null && HasIngredients(recipe)) return recipe;
        Kivamet._Message(RoadServices.FrameworkText(OvenOreoItem.TextNotEnough), 4f, "");
        return null;
    }
}

/// <summary>One recipe row of the oven.</summary>
public class OvenOreoItem : Component
{
    public RawImage? Ico;
    public Text? NameItemCraft;
    public GameObject? Content;
    public OvenOreo? _OvenOreo;
    public string NameItemCraftString = "";
    public bool _Stack = true;
    public string _NameSkillUp = "";

    public const int TextNotEnough = 149;

    private bool running;

    private bool Running
    {
        get => _OvenOreo ? _OvenOreo!.CraftRunning : running;
        set
        {
            running = value;
            if (_OvenOreo) _OvenOreo!.CraftRunning = value;
        }
    }

    /// <summary>The row's craft button; a press while a craft fills is refused.</summary>
    public void _Create()
    {
        if (Running) return;
        var recipe = OvenOreo.ReadyRecipe(NameItemCraftString);
        if (recipe == null) return;
        Running = true;
        if (_OvenOreo) _OvenOreo!.ShowProgress();
        StartRoutine(FillOverTime(recipe));
    }

    public IEnumerator FillOverTime(SmeltingRecipe recipe)
    {
        yield return OvenOreo.FillBar(_OvenOreo ? _OvenOreo!._ProgressImage : null, recipe.smeltTime);
        Running = false;
        // the backpack may have changed while the bar filled: the item only for ingredients that are all still there
        if (!OvenOreo.HasIngredients(recipe))
        {
            Kivamet._Message(RoadServices.FrameworkText(TextNotEnough), 4f, "");
            if (_OvenOreo)
            {
                if (_OvenOreo!._ProgressPanel) _OvenOreo._ProgressPanel!.SetActive(false);
                if (_OvenOreo._ProgressImage) _OvenOreo._ProgressImage!.FillAmount = 0f;
            }
            yield break;
        }
        foreach (var (ingredient, count) in recipe.inputItems) BackPackService._DeleteItem(ingredient, count, false);
        BackPackService._AddItem(NameItemCraftString, recipe.outputAmount, _Stack, 10000);
        if (_OvenOreo) _OvenOreo!._Close();
        _SetLeaderBoard(1);
    }

    public void _SetLeaderBoard(int score)
    {
        if (WebManager.playerId == -1) return;
        if (_NameSkillUp == "") _NameSkillUp = "crafter";
        var data = WebManager.LeaderboardMessage(_NameSkillUp, score);
        if (WebManager.instance) WebManager.instance!._SendData(data);
    }
}

/// <summary>One ingredient cell of a recipe row.</summary>
public class OvenOreoItemItem : Component
{
    public RawImage? Ico;
    public Text? Count;
}
