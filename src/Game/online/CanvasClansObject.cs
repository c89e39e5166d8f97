using System.Collections;
using Engine;
using Protocol;

namespace Game;

/// <summary>
/// The build-choice window of a base slot: one row per buildable item with its ingredients; a row's
/// build button fills the bar over the recipe's time, then asks the server to build and closes. The
/// ingredients stay in the backpack until the server's reply places the object.
/// </summary>
public class CanvasClansObject : RecipeWindow
{
    public const string PathTemplate = "Engine/UI/ClansBase/CanvasClansObject";
    public const string PathRow = "Engine/UI/ClansBase/CanvasClansObjectItem";
    public const string PathCell = "Engine/UI/ClansBase/CanvasClansObjectItemItem";

    public static CanvasClansObject? instance;

    public BuildObject? _BuildObject;

    protected override void SetInstance() => instance = this;
    protected override void ClearInstance() { if (instance == this) instance = null; }

    public override void _ShowContent()
    {
        foreach (var id in itemsBuild)
        {
            var rowGo = Resources.Spawn(PathRow);
            var row = rowGo ? rowGo!.GetComponent<CanvasClansObjectItem>() : null;
            if (!row) continue;
            OvenOreo.ShowItem(row!.Ico, row.NameItemCraft, id);
            row.NameItemCraftString = id;
            row._CanvasClansObject = this;
            row._BuildObject = _BuildObject;
            if (_Transform) rowGo!.Transform.SetParent(_Transform!.Transform, false);
            OvenOreo.AddIngredientCells(id, row.Content, PathCell,
                go => go.GetComponent<CanvasClansObjectItemItem>() is { } c && c ? (c.Ico, c.Count) : null);
        }
    }
}

/// <summary>One buildable item of the build-choice window.</summary>
public class CanvasClansObjectItem : Component
{
    public const int TextNotEnough = 149;

    public RawImage? Ico;
    public Text? NameItemCraft;
    public GameObject? Content;
    public CanvasClansObject? _CanvasClansObject;
    public string NameItemCraftString = "";
    public BuildObject? _BuildObject;

    /// <summary>The row's build button.</summary>
    public void _Create()
    {
        var recipe = OvenOreo.ReadyRecipe(NameItemCraftString);
        if (recipe == null) return;
        if (_CanvasClansObject) _CanvasClansObject!.ShowProgress();
        StartRoutine(FillOverTime(recipe));
    }

    public IEnumerator FillOverTime(SmeltingRecipe recipe)
    {
        yield return OvenOreo.FillBar(_CanvasClansObject ? _CanvasClansObject!._ProgressImage : null, recipe.smeltTime);
        if (_BuildObject)
        {
            var slot = _BuildObject!;
            slot.deleteBuildObjects.Clear();
            foreach (var (ingredient, count) in recipe.inputItems) slot.AddDeleteBuildObject(ingredient, count);
            slot._BuildObject(NameItemCraftString);
        }
        if (ClansObjectBase.instance) ClansObjectBase.instance!._GetDataBaseVoid();
        if (_CanvasClansObject) _CanvasClansObject!._Close();
    }
}

/// <summary>One ingredient of a build-choice row.</summary>
public class CanvasClansObjectItemItem : Component
{
    public RawImage? Ico;
    public Text? Count;
}
