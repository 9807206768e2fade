using System.Collections;
using Skyhop.Engine.Content;
using Skyhop.Engine.Core;
using Skyhop.Engine.Platform;

namespace KivoGame;

/// <summary>
/// Loads the content packages the version datasheet lists and keeps them by name for the rest
/// of the process, so any part can take single assets out of them later.
/// </summary>
public sealed class AppResourceModule : SupportBaseModule
{
    private readonly Dictionary<string, AssetBundle> bundles = new(StringComparer.Ordinal);

    public static AppResourceModule Instance => Get<AppResourceModule>();

    public override void Notify(SupportRootModule.ModuleEvent ev, int data)
    {
    }

    public void Init()
    {
    }

    /// <summary>Loads <paramref name="info"/> in a task on this module; <paramref name="action"/> runs once it is registered.</summary>
    public TaskHandle Load(PackageInfo info, Action action) => StartTask(CheckPackage(info, action));

    /// <summary>
    /// The loading task: the bundle comes from the engine's cache when this location was stored
    /// at this version, else it is fetched. <paramref name="action"/> is not called when the
    /// load fails, which is how the package loop learns to stop.
    /// </summary>
    public IEnumerator CheckPackage(PackageInfo info, Action action)
    {
        Log.Info("start loading assetbundle: " + LogText.Excerpt(info.Name) + " url:" + LogText.Excerpt(info.URL));
        using var request = BundleCache.Request(info.URL, info.Version, info.MaxArchiveBytes);
        yield return request;
        if (request.Error.Length != 0)
        {
            Log.Error("download assetbundle fail.");

            // The engine's reason; the line above is the one that says which step failed.
            Log.Warning(request.Error);
            yield break;
        }

        Log.Info("check assetbundle: " + LogText.Excerpt(info.Name) + " ok.");
        var bundle = request.AssetBundle!;
        Log.Info("Resource Names");
        foreach (var name in bundle.AssetNames)
        {
            Log.Info(LogText.Excerpt(name));
        }

        AddAssetBundle(info.Name, bundle);
        Log.Info("assetbundle " + LogText.Excerpt(info.Name) + " loaded.");
        if (info.Name == LabelTranslations.PackageName)
        {
            LabelTranslations.Install(this);
        }

        action();
    }

    /// <summary>Registers <paramref name="bundle"/> under <paramref name="name"/>; a bundle registered there before is replaced but stays loaded.</summary>
    public void AddAssetBundle(string name, AssetBundle bundle) => bundles[name] = bundle;

    /// <summary>The text asset <paramref name="assetname"/> of the bundle <paramref name="assetbundle"/>, or null.</summary>
    public TextAsset? LoadDataAsset(string assetbundle, string assetname)
    {
        if (!bundles.TryGetValue(assetbundle, out var bundle))
        {
            Log.Error("No bundleName:" + LogText.Excerpt(assetbundle));
            return null;
        }

        var asset = bundle.LoadTextAsset(assetname);
        if (asset is null)
        {
            Log.Info("no assetname:" + LogText.Excerpt(assetname));
        }

        return asset;
    }

    /// <summary>The asset of kind <typeparamref name="T"/> named <paramref name="assetname"/> of the bundle <paramref name="bundlename"/>, or null.</summary>
    public T? LoadResource<T>(string assetname, string bundlename)
        where T : class
    {
        if (!bundles.TryGetValue(bundlename, out var bundle))
        {
            Log.Error("No bundleName:" + LogText.Excerpt(bundlename));
            return null;
        }

        if (!bundle.IsLoaded)
        {
            Log.Error("no assetname:" + LogText.Excerpt(assetname));
            return null;
        }

        return bundle.LoadAsset<T>(assetname);
    }
}
