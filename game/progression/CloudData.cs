namespace Ringwing;

/// <summary>The cloud bundle: the profile and the three owned lists, each as its stored JSON text.</summary>
public class CloudData
{
    public string userdata = "";
    public string userpilot = "";
    public string usership = "";
    public string userengine = "";
}
