namespace Kelvane.Toolkit.DynamicImages;

public sealed partial class DynamicAsset
{
    /// <summary>
    /// Preloads the images of <paramref name="components"/> as one group (one record per distinct URL, in order),
    /// reporting <paramref name="onProgress"/> after each; then every component shows its image and
    /// <paramref name="onInited"/> is called once.
    /// </summary>
    public static void Init(IReadOnlyList<DynamicAsset> components, Action? onInited, Action<float>? onProgress = null)
    {
        ArgumentNullException.ThrowIfNull(components);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var records = new List<ResManager.Asset>();
        foreach (var component in components)
        {
            var wanted = component.url;
            if (wanted.Length > 0 && seen.Add(wanted)) records.Add(CreateAsset(wanted, component.textureReadonly));
        }
        void ShowAll()
        {
            foreach (var component in components)
                if (IsAlive(component)) component.LoadSprite();
            onInited?.Invoke();
        }
        if (records.Count == 0)
        {
            ShowAll();
            return;
        }
        ResManager.Instance.LoadGroup([.. records], _ => ShowAll(), (_, share) => onProgress?.Invoke(share));
    }
}
