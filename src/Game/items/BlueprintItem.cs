namespace Game;

/// <summary>Blueprints: the base use.</summary>
public class BlueprintItem : TableItem { }

