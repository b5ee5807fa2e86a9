namespace TileArena.Game.Progression;

/// <summary>Skin button 3: records skin 3 under "IsButtonActive3" the first time its button is shown.</summary>
public sealed class Scin3 : ScinBase
{
    public int isButtonActive3;
    public Scin3? scin;

    public override int Number => 3;
    protected override int Flag { get => isButtonActive3; set => isButtonActive3 = value; }

    protected override void Start() => scin = this;
}
