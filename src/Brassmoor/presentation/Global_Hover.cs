namespace Brassmoor.Presentation;

/// <summary>Keeps a pick-up token turning slowly and bobbing above the ground, so it catches the eye.</summary>
public sealed class Global_Hover : GameBehaviour
{
    Vector3 m_rest;
    bool m_started;

    /// <summary>Turns per second.</summary>
    public float Spin { get; init; } = 0.35f;

    public float Bob { get; init; } = 0.12f;

    /// <summary>Bobs per second.</summary>
    public float BobRate { get; init; } = 0.8f;

    // A token's bob and spin are only seen: a run nobody watches leaves it be.
    protected internal override bool ShownOnly => true;

    protected override void Update()
    {
        if (SceneObject is not { ActiveInHierarchy: true } token) return;
        if (!m_started)
        {
            m_rest = token.LocalPosition;
            m_started = true;
        }
        float t = (float)Game.Clock.Time;
        token.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, t * Spin * MathF.Tau);
        token.LocalPosition = m_rest + new Vector3(0, Bob * MathF.Sin(t * BobRate * MathF.Tau), 0);
    }
}
