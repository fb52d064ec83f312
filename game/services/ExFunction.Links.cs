namespace Ringwing;

// stand-in until the links land: the support mail
public static partial class ExFunction
{
    public static void OpenMail() { }
}
