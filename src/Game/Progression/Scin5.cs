namespace TileArena.Game.Progression;

/// <summary>Skin button 5: records skin 5 under "IsButtonActive5" the first time its button is shown.</summary>
public sealed class Scin5 : ScinBase
{
    public int isButtonActive5;
    public Scin5? scin;

    public override int Number => 5;
    protected override int Flag { get => isButtonActive5; set => isButtonActive5 = value; }

    protected override void Start() => scin = this;
}
