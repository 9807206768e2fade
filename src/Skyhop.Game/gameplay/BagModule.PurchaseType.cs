namespace KivoGame;

public partial class BagModule
{
    /// <summary>
    /// Ownership of a hero. Stored inside the <c>Heros</c> dictionary as this enumeration, under
    /// the type name <c>KivoGame.BagModule+PurchaseType</c> in the library "Skyhop.Game", so
    /// neither the names nor the numbers may change.
    /// </summary>
    public enum PurchaseType
    {
        purchased = 0,
        notHave = 1,
    }
}
