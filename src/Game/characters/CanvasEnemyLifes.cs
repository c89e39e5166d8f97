/*
 * Shows the health of the last enemy hit. Bots.Damage creates the bar when there is no instance
 * and then feeds it through _setLifes, which renews the two-second timer or closes the bar at zero
 * lives; Update closes it when the timer runs out.
 */
using Engine;

namespace Game;

/// <summary>The single enemy life bar; it goes 2 s after its last update, or at once at zero.</summary>
public class CanvasEnemyLifes : Component
{
    public const string PathTemplate = "Engine/UI/CanvasEnemyLifes";

    public static CanvasEnemyLifes? instance;

    public Text? EnemyNameText;
    public Image? HealthBarImage;
    public float destroyTimer = 2f;

    /// <summary>
    /// Set in Awake, not Start, because Bots.Damage reads the instance right after it instantiates
    /// the bar.
    /// </summary>
    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void _setLifes(int currentHealth, int maxHealth, string enemyName, Color nameColor)
    {
        if (EnemyNameText)
        {
            EnemyNameText!.Value = enemyName ?? "";
            EnemyNameText.Color = nameColor;
        }
        if (currentHealth <= 0)
        {
            Close();
            return;
        }
        destroyTimer = 2f;
        // The cast keeps the fraction: 30 of 120 lives fills 0.25, where integer division would
        // give 0.
        if (HealthBarImage) HealthBarImage!.FillAmount = (float)currentHealth / maxHealth;
    }

    protected override void Update()
    {
        destroyTimer -= Time.DeltaTime;
        if (destroyTimer <= 0f) Close();
    }

    private void Close()
    {
        // Cleared here, ahead of OnDestroy, so that a hit arriving before the object is gone
        // creates a new bar.
        if (instance == this) instance = null;
        GameObject.SetActive(false);
        Destroy(GameObject);
    }
}
