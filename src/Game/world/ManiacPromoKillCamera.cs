/*
 * Plays out a killing strike as a chain of routines. _SetCamera swaps the head material and spawns
 * the laugh, _SetCameraIE adds the blood and lets the camera fall half a second later, and
 * _showEnd settles the outcome 4 s after that. With no lives left it loads GameOver; otherwise it
 * shows the HUD again, turns the player's listener on and removes the strike's object. The
 * subclass changes just the laugh, through LaughPath.
 */
using System.Collections;
using Engine;

namespace Game;

/// <summary>The old woman's strike: angry head, her laugh, blood and the falling camera, then the end.</summary>
public class ManiacPromoKillCamera : Component
{
    public const string PathLaugh = "__Matrel/Sounds/MatrelLaugh";

    public GameObject? _Camera;
    public GameObject? _MainObject;
    public Material? _NormMaterial;
    public Material? _Badmaterial;
    public Renderer? _MeshRendererHead;

    private bool _struck;

    protected virtual string LaughPath => PathLaugh;

    /// <summary>The strike; later calls do nothing.</summary>
    public void _SetCamera()
    {
        if (_struck) return;
        // Set before anything is spawned, so a repeated call cannot start a second laugh or a
        // second chain of routines.
        _struck = true;
        if (_MeshRendererHead && _Badmaterial != null) _MeshRendererHead!.Material = _Badmaterial;
        var laugh = Resources.Spawn(LaughPath, Transform.Position, Quaternion.Identity);
        var source = laugh ? laugh!.GetComponent<AudioSource>() : null;
        if (source) source!.SpatialBlend = 0f;
        StartRoutine(_SetCameraIE());
    }

    public IEnumerator _SetCameraIE()
    {
        yield return new WaitForSeconds(0.5f);
        Resources.Spawn(SetupFPSController.PathBlood);
        // The rigidbody is what makes the camera drop; the check keeps a camera that already has
        // one from getting another.
        if (_Camera && !_Camera!.GetComponent<Rigidbody>()) _Camera.AddComponent<Rigidbody>();
        StartRoutine(_showEnd());
    }

    public IEnumerator _showEnd()
    {
        yield return new WaitForSeconds(4f);
        // Lives are read here, 4.5 s after the strike, and this class does not lower them: 0 leads
        // to GameOver, 1 or more to the life-lost path.
        if (Kivamet._Lifes <= 0)
        {
            StartRoutine(_LoadScene("GameOver"));
            yield break;
        }
        Resources.Spawn(SetupFPSController.PathLifeMinus);
        if (CanvasControll.instance) CanvasControll.instance!._Show();
        var player = Kivamet._FPSController;
        if (player && player!._AudioListener) player._AudioListener!.Enabled = true;
        var root = _MainObject ? _MainObject! : GameObject;
        root.SetActive(false);
        Destroy(root);
    }

    public IEnumerator _LoadScene(string _name)
    {
        Kivamet._CreateLoading();
        yield return new WaitForSeconds(2f);
        SceneManager.LoadScene(_name);
    }
}

/// <summary>The old man's strike: the same, with his laugh.</summary>
public class ManiacPromoKillCamera1 : ManiacPromoKillCamera
{
    protected override string LaughPath => Grandpa.PathLaugh;
}
