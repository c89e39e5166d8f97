namespace Engine.Raylib;

/// <summary>One piece of the window host's frame: input before the step, audio after it, drawing.</summary>
public abstract class HostPart : IDisposable
{
    public virtual void BeforeStep(WindowHost host) { }
    public virtual void AfterStep(WindowHost host) { }
    /// <summary>Drawing into offscreen targets, before the window's own frame is touched.</summary>
    public virtual void DrawOffscreen(WindowHost host) { }
    public virtual void Draw(WindowHost host) { }
    public virtual void Dispose() { }

    /// <summary>
    /// Adds what this part would draw this frame to a fingerprint of the picture and answers true;
    /// answers false when it cannot tell, and the frame is drawn. A part that draws nothing
    /// answers true without adding anything.
    /// </summary>
    public virtual bool Fingerprint(WindowHost host, ref HashCode picture) => !DrawsAnything;

    private bool? _draws;

    private bool DrawsAnything => _draws ??=
        GetType().GetMethod(nameof(Draw))!.DeclaringType != typeof(HostPart) ||
        GetType().GetMethod(nameof(DrawOffscreen))!.DeclaringType != typeof(HostPart);
}
