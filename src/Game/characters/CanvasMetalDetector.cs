/*
 * Guides the player to a hidden treasure with bars and a tone. Start picks a treasure if
 * MushroomLoad0 has none yet, then Detect measures the distance every three seconds and passes it
 * to ShowBars, which lights bars, plays the tone and, with the full set lit, marks the treasure as
 * found. The treasure and the found flag live in MushroomLoad0, so reopening the detector
 * continues the same search.
 */
using System.Collections;
using Engine;

namespace Game;

/// <summary>The metal detector: bars and a tone that grow as the player nears the treasure.</summary>
public class CanvasMetalDetector : ToolHud
{
    public const string PathTemplate = "Engine/UI/CanvasMetalDetector";
    public const string PathFind = "__Vostrel/Objects/KychkaFind";

    public List<GameObject> signals = new();

    /// <summary>
    /// The pending hide, or null when none is running; ShowBars replaces it so that an older timer
    /// cannot darken new bars early.
    /// </summary>
    private Routine? _hide;

    protected override void Start()
    {
        // Bars that start out lit go dark after a second, even when there is nothing left to
        // search for.
        _hide = StartRoutine(HideLater());
        var data = MushroomLoad0.instance;
        if (!data || data!.isKladFinded) return;
        if (!data.pointKlad) ChooseTreasure(data);
        StartRoutine(Detect());
    }

    /// <summary>One of the ten candidate points farthest from the player, drawn with equal chance.</summary>
    public static void ChooseTreasure(MushroomLoad0 data)
    {
        var from = PlayerPos();
        var far = data.pointSpawn.Where(p => p).OrderByDescending(p => Vector3.Distance(p.Transform.Position, from)).Take(10).ToList();
        // With no live candidates pointKlad stays unset, and Detect ends after its first wait.
        if (far.Count == 0) return;
        data.pointKlad = far[Rand.Range(0, far.Count)];
    }

    private static Vector3 PlayerPos() => Kivamet._FPSController ? Kivamet._FPSController!.Transform.Position : Vector3.Zero;

    /// <summary>Bars lit at a distance from the treasure, with n bars in all.</summary>
    public static int BarsAt(float distance, int n)
    {
        if (distance >= 70f || n <= 0) return 0;
        // Each bar covers 70 / n units, and a part counts as a whole bar. With 5 bars of 14 units,
        // a distance of 30 gives 40 / 14 = 2.86, so 3 bars; the full set needs less than 14.
        return Math.Clamp((int)MathF.Ceiling((70f - distance) / (70f / n)), 0, n);
    }

    /// <summary>
    /// Rises from 400 toward 1000 with the share of lit bars: 3 of 5 gives 760. It needs n above
    /// zero, which ShowBars ensures by calling it just when k &gt; 0.
    /// </summary>
    public static float ToneFrequency(int lit, int n) => 400f + 600f * MathF.Min((float)lit / n, 1f);

    /// <summary>The tone as the detector synthesises it: one channel at the output rate.</summary>
    public static AudioClip Tone(float frequency, double seconds = 0.3, float volume = 0.2f)
    {
        int r = AudioSettings.OutputSampleRate;
        int count = (int)Math.Ceiling(r * seconds);
        var samples = new float[count];
        // Dividing the sample index by the rate gives the time in seconds; volume scales the
        // wave's peak.
        for (int j = 0; j < count; j++) samples[j] = (float)Math.Sin(2 * Math.PI * frequency * j / r) * volume;
        return new AudioClip("Tone", r, 1, samples);
    }

    private IEnumerator Detect()
    {
        while (true)
        {
            var data = MushroomLoad0.instance;
            if (!data || data!.isKladFinded) yield break;
            yield return new WaitForSeconds(3f);
            // Read again because the level's data may have gone, or the treasure been found,
            // during the wait.
            data = MushroomLoad0.instance;
            if (!data || data!.isKladFinded || !data.pointKlad) yield break;
            float d = Vector3.Distance(PlayerPos(), data.pointKlad!.Transform.Position);
            if (d < 70f) ShowBars(BarsAt(d, signals.Count), data);
        }
    }

    private void ShowBars(int k, MushroomLoad0 data)
    {
        int n = signals.Count;
        for (int i = 0; i < n; i++) if (signals[i]) signals[i].SetActive(i < k);
        if (_hide != null) StopRoutine(_hide);
        _hide = StartRoutine(HideLater());
        if (k > 0) StartRoutine(PlayTone(ToneFrequency(k, n)));
        // The flag is set even when the find prefab is missing, so the search still ends and
        // Detect stops at its next check.
        if (k == n && n > 0)
        {
            var find = Resources.Exists(PathFind) ? Resources.Load(PathFind) : null;
            if (find) Instantiate(find!, data.pointKlad!.Transform.Position, Quaternion.Identity);
            data.isKladFinded = true;
        }
    }

    private IEnumerator PlayTone(float frequency)
    {
        var clip = Tone(frequency);
        // Each tone gets its own source, removed just after the clip ends, so sources do not pile
        // up on the object.
        var source = GameObject.AddComponent<AudioSource>();
        source.Clip = clip;
        source.Play();
        yield return new WaitForSeconds(clip.Length + 0.1f);
        if (source) Destroy(source);
    }

    private IEnumerator HideLater()
    {
        yield return new WaitForSeconds(1f);
        foreach (var s in signals) if (s) s.SetActive(false);
        _hide = null;
    }

    public override void _Destroy()
    {
        ReleaseSlot();
        // The player's weapon point is cleared as the detector closes, and skipped when there is
        // no player.
        if (Kivamet._FPSController) CanvasShoot.ClearPoint(Kivamet._FPSController!._pointWeapon);
        Close();
    }
}

