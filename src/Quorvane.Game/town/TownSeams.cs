namespace Quorvane.Game.Town;

/// <summary>A passer-by that reacts to being punched; the pedestrian behaviour implements it.</summary>
public interface IPunchablePedestrian
{
    void OnPunched();
}
