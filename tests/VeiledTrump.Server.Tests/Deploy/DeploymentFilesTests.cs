/*
 * Checks the Kubernetes manifests and the Dockerfile against the server's own code, without
 * running either. Manifests are loaded as YAML trees and walked with small helpers that fail the
 * test when a node is missing or of another type; the Dockerfile is searched with regular
 * expressions. The command lines found in both go through the real `serve` option parser, so the
 * expected ports, addresses and ids come from the parsed options. Limits such as the drain time
 * and the health path are read from the server's constants, so changing one there can fail a test
 * until the deployment files follow.
 */
using System.CommandLine;
using System.Globalization;
using System.Text.RegularExpressions;
using VeiledTrump.Server.Hosting;
using VeiledTrump.Server.Metrics;
using YamlDotNet.RepresentationModel;

namespace VeiledTrump.Server.Tests.Deploy;

/// <summary>
/// The container and Kubernetes files cannot be run here, so they are read: every manifest parses, and what the
/// server needs of them holds (its options as `serve` parses them, the ports they name, the probes' paths, the image).
/// </summary>
public sealed class DeploymentFilesTests
{
    /// <summary>
    /// Climbs from the test binaries' folder to the first ancestor that holds deploy/kubernetes, so
    /// the depth of the output folder does not matter; past the file system's root Parent is null
    /// and the search throws.
    /// </summary>
    private static string Root()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (Directory.Exists(Path.Combine(d.FullName, "deploy", "kubernetes"))) return d.FullName;
        throw new DirectoryNotFoundException("deploy/kubernetes not found above " + AppContext.BaseDirectory);
    }

    private static string DeployDir => Path.Combine(Root(), "deploy");

    /// <summary>
    /// Puts the documents of all manifests in one list, since a file may hold several. The ordinal
    /// sort keeps the order the same on every machine, as GetFiles promises none.
    /// </summary>
    private static List<YamlMappingNode> Documents()
    {
        var docs = new List<YamlMappingNode>();
        foreach (var file in Directory.GetFiles(Path.Combine(DeployDir, "kubernetes"), "*.yaml").Order(StringComparer.Ordinal))
        {
            var stream = new YamlStream();
            using (var reader = new StreamReader(file)) stream.Load(reader);
            foreach (var doc in stream.Documents)
            {
                // A document whose root is not a mapping, such as a list, fails here.
                var map = Assert.IsType<YamlMappingNode>(doc.RootNode);
                Assert.False(string.IsNullOrEmpty(Str(map, "apiVersion")), file);
                Assert.False(string.IsNullOrEmpty(Str(map, "kind")), file);
                Assert.False(string.IsNullOrEmpty(Str(Map(map, "metadata"), "name")), file);
                docs.Add(map);
            }
        }
        return docs;
    }

    /// <summary>
    /// A new scalar node works as the key because scalar nodes compare by content, not by
    /// reference. A missing key gives null, which Map and Seq turn into a failed assertion.
    /// </summary>
    private static YamlNode? Get(YamlMappingNode m, string key) => m.Children.TryGetValue(new YamlScalarNode(key), out var v) ? v : null;
    private static YamlMappingNode Map(YamlMappingNode m, string key) => Assert.IsType<YamlMappingNode>(Get(m, key));
    private static YamlSequenceNode Seq(YamlMappingNode m, string key) => Assert.IsType<YamlSequenceNode>(Get(m, key));
    /// <summary>
    /// Null stands both for a missing key and for a value that is not a scalar; callers either
    /// supply a default or let the test fail.
    /// </summary>
    private static string? Str(YamlMappingNode m, string key) => (Get(m, key) as YamlScalarNode)?.Value;
    /// <summary>
    /// Folds Map over the keys: Path1(pod, "metadata", "labels") is Map(Map(pod, "metadata"),
    /// "labels"), so the first key that is missing fails the test.
    /// </summary>
    private static YamlMappingNode Path1(YamlMappingNode m, params string[] keys) => keys.Aggregate(m, Map);

    /// <summary>
    /// Requires exactly one document of the kind, so adding a second Deployment, Role or
    /// PodDisruptionBudget to the manifests fails the tests that use this.
    /// </summary>
    private static YamlMappingNode Kind(List<YamlMappingNode> docs, string kind) => Assert.Single(docs, d => Str(d, "kind") == kind);

    /// <summary>
    /// Only for flat mappings such as labels and selectors: a nested value makes the cast throw.
    /// </summary>
    private static Dictionary<string, string> Strings(YamlMappingNode m) =>
        m.Children.ToDictionary(c => ((YamlScalarNode)c.Key).Value!, c => ((YamlScalarNode)c.Value).Value!);

    /// <summary>The options `serve` takes from these arguments; fails when it refuses any.</summary>
    private static ParseResult Serve(IReadOnlyList<string> args)
    {
        Assert.Equal("serve", args[0]);
        // The command is parsed but not invoked, so no server starts. Unknown options and
        // malformed values end up in Errors, whose messages become the test's failure text.
        var root = new RootCommand { OnlineCommands.Serve() };
        var parsed = root.Parse(args.ToArray());
        Assert.True(parsed.Errors.Count == 0, string.Join("; ", parsed.Errors.Select(e => e.Message)));
        return parsed;
    }

    private static T Value<T>(ParseResult p, string option) => p.GetValue<T>(option)!;

    [Fact]
    public void TheSilosDeploymentGivesTheServerWhatItNeeds()
    {
        var docs = Documents();
        var deployment = Kind(docs, "Deployment");
        var pod = Path1(deployment, "spec", "template");
        var podLabels = Strings(Path1(pod, "metadata", "labels"));
        // Assert.Single also means that a sidecar container would fail this test.
        var container = Assert.IsType<YamlMappingNode>(Assert.Single(Seq(Map(pod, "spec"), "containers")));
        var args = Seq(container, "args").Select(a => ((YamlScalarNode)a).Value!).ToList();
        var serve = Serve(args);

        // The image is the one the Dockerfile builds.
        var title = Regex.Match(File.ReadAllText(Path.Combine(DeployDir, "Dockerfile")), "org.opencontainers.image.title=\"([^\"]+)\"").Groups[1].Value;
        // Compares the part before the first colon, so an image written as name:tag is matched by
        // its name whatever the tag.
        Assert.Equal(title, Str(container, "image")!.Split(':')[0]);

        // Ports: each the container opens is the one the server listens on, with the right protocol.
        var ports = Seq(container, "ports").Cast<YamlMappingNode>()
            .ToDictionary(p => Str(p, "name")!, p => (Port: int.Parse(Str(p, "containerPort")!, CultureInfo.InvariantCulture), Protocol: Str(p, "protocol") ?? "TCP"));
        // A port without a protocol was read as TCP, the Kubernetes default, so the gateway's
        // entry has to say UDP itself.
        Assert.Equal((Value<int>(serve, "--port"), "UDP"), ports["gateway"]);
        Assert.Equal((Value<int>(serve, "--silo-port"), "TCP"), ports["silo"]);
        Assert.Equal((Value<int>(serve, "--orleans-gateway-port"), "TCP"), ports["orleans-gateway"]);
        Assert.Equal((Value<int>(serve, "--metrics-port"), "TCP"), ports["metrics"]);
        // Reachable from the other pods, the load balancer and the kubelet's probes.
        Assert.Equal("0.0.0.0", Value<string>(serve, "--bind"));
        Assert.Equal("0.0.0.0", Value<string>(serve, "--metrics-bind"));
        Assert.True(Value<bool>(serve, "--kubernetes"));

        // Probes ask the health endpoint the server serves, on its metrics port.
        foreach (var probe in new[] { "readinessProbe", "livenessProbe" })
        {
            var get = Path1(container, probe, "httpGet");
            Assert.Equal(MetricsEndpoint.HealthPath, Str(get, "path"));
            // The probe names its port instead of numbering it, which ties it to the "metrics"
            // entry already matched with --metrics-port.
            Assert.Equal("metrics", Str(get, "port"));
        }
        var requests = Path1(container, "resources", "requests");
        Assert.NotNull(Str(requests, "cpu"));
        Assert.NotNull(Str(requests, "memory"));

        // Orleans' Kubernetes hosting: the pod's labels and the environment it reads, and leave to read pods.
        Assert.Equal("veiledtrump", podLabels["orleans/serviceId"]);
        Assert.Equal(Value<string>(serve, "--cluster-id"), podLabels["orleans/clusterId"]);
        // Only the variables' names are checked, not where their values come from.
        var env = Seq(container, "env").Cast<YamlMappingNode>().Select(e => Str(e, "name")).ToHashSet();
        foreach (var name in new[] { "ORLEANS_SERVICE_ID", "ORLEANS_CLUSTER_ID", "POD_NAMESPACE", "POD_NAME", "POD_IP" }) Assert.Contains(name, env);
        var account = Str(Map(pod, "spec"), "serviceAccountName");
        // Every document has a non-empty name, so a pod that names no service account finds no
        // match here and fails.
        Assert.Contains(docs, d => Str(d, "kind") == "ServiceAccount" && Str(Map(d, "metadata"), "name") == account);
        var role = Kind(docs, "Role");
        // A single rule must cover both the pods resource and the list verb; having them in two
        // separate rules does not pass.
        Assert.Contains(Seq(role, "rules").Cast<YamlMappingNode>(), r => Seq(r, "resources").Any(x => x.ToString() == "pods") && Seq(r, "verbs").Any(x => x.ToString() == "list"));

        // The cluster's Redis is a Service of these manifests, on the port the address names.
        var redis = RedisAddress.Parse(Value<string>(serve, "--cluster"), out var error);
        Assert.True(redis != null, error);
        // The host in the cluster address must equal the Service's bare name, and the port is
        // compared as text with the Service's own port, not its targetPort.
        Assert.Contains(docs, d => Str(d, "kind") == "Service" && Str(Map(d, "metadata"), "name") == redis!.Host
            && Seq(Map(d, "spec"), "ports").Cast<YamlMappingNode>().Any(p => Str(p, "port") == redis.Port.ToString(CultureInfo.InvariantCulture)));

        // Players' UDP Service: to the gateway port, of these pods. The disruption budget keeps a silo for the rooms to go to.
        var udp = Assert.Single(docs, d => Str(d, "kind") == "Service" && Seq(Map(d, "spec"), "ports").Cast<YamlMappingNode>().Any(p => Str(p, "protocol") == "UDP"));
        var udpPort = Assert.IsType<YamlMappingNode>(Assert.Single(Seq(Map(udp, "spec"), "ports")));
        Assert.Equal("gateway", Str(udpPort, "targetPort"));
        // A Service selects only pods that carry all of its selector's labels, so each pair must
        // be on the pod; a label the pod lacks throws on the lookup. Extra pod labels do no harm.
        foreach (var (k, v) in Strings(Path1(udp, "spec", "selector"))) Assert.Equal(v, podLabels[k]);
        var pdb = Kind(docs, "PodDisruptionBudget");
        foreach (var (k, v) in Strings(Path1(pdb, "spec", "selector", "matchLabels"))) Assert.Equal(v, podLabels[k]);
        int replicas = int.Parse(Str(Map(deployment, "spec"), "replicas")!, CultureInfo.InvariantCulture);
        int minAvailable = int.Parse(Str(Map(pdb, "spec"), "minAvailable")!, CultureInfo.InvariantCulture);
        // At least one silo must stay, and at least one must be free to be evicted, or a node
        // drain would block. Three replicas allow 1 or 2, two allow only 1, and a single replica
        // cannot pass.
        Assert.InRange(minAvailable, 1, replicas - 1);
    }

    [Fact]
    public void TheRollingUpdateStartsANewSiloFirstAndGivesTheOldOneTheTimeItsDrainNeeds()
    {
        var deployment = Kind(Documents(), "Deployment");
        var spec = Map(deployment, "spec");
        var pod = Map(Map(spec, "template"), "spec");
        var container = Assert.IsType<YamlMappingNode>(Assert.Single(Seq(pod, "containers")));

        // One silo more at a time, never one fewer: a room always has a silo to come back on.
        var strategy = Map(spec, "strategy");
        Assert.Equal("RollingUpdate", Str(strategy, "type"));
        // Compared as text, so a percentage such as 25% fails even where it would round to the
        // same number of pods.
        Assert.Equal("1", Str(Map(strategy, "rollingUpdate"), "maxSurge"));
        Assert.Equal("0", Str(Map(strategy, "rollingUpdate"), "maxUnavailable"));
        // Ready, and told to every silo's links as a gateway, before an old silo is stopped.
        Assert.Equal(MetricsEndpoint.HealthPath, Str(Path1(container, "readinessProbe", "httpGet"), "path"));
        // A missing minReadySeconds counts as 0, the Kubernetes default.
        int minReady = int.Parse(Str(spec, "minReadySeconds") ?? "0", CultureInfo.InvariantCulture);
        Assert.True(minReady >= Gateway.ClusterWatch.ReportEvery.TotalSeconds, $"minReadySeconds {minReady} is shorter than a round of gateway reports");

        // preStop waits while the pod leaves the Services; then SIGTERM drains it, which must end within the grace period.
        var command = Seq(Path1(container, "lifecycle", "preStop", "exec"), "command").Select(c => ((YamlScalarNode)c).Value!).ToList();
        // The hook must be exactly two words, sleep and a whole number of seconds; a shell wrapper
        // or a unit suffix such as 5s fails.
        Assert.Equal("sleep", command[0]);
        int preStop = int.Parse(Assert.Single(command.Skip(1)), CultureInfo.InvariantCulture);
        Assert.InRange(preStop, 1, 30);
        int grace = int.Parse(Str(pod, "terminationGracePeriodSeconds")!, CultureInfo.InvariantCulture);
        // Kubernetes starts the grace period before it runs preStop, so the sleep uses up part of
        // it and the two times add up: a sleep of 10 s and a drain of 40 s would need at least 50
        // s.
        Assert.True(grace >= preStop + ServerHost.DrainAtMost.TotalSeconds,
            $"terminationGracePeriodSeconds {grace} < preStop {preStop} s + the drain's {ServerHost.DrainAtMost.TotalSeconds} s");
    }

    [Fact]
    public void TheDockerfileBuildsInTwoStagesRunsAsAUserAndChecksTheHealthEndpointOfItsOwnCommand()
    {
        var text = File.ReadAllText(Path.Combine(DeployDir, "Dockerfile"));
        // Group 1 is the image and group 2 the optional stage name, by which the later COPY --from
        // must refer to the build stage.
        var from = Regex.Matches(text, @"^FROM\s+(\S+)(?:\s+AS\s+(\S+))?", RegexOptions.Multiline);
        Assert.Equal(2, from.Count);
        Assert.Contains("/sdk:", from[0].Groups[1].Value, StringComparison.Ordinal);
        Assert.Contains("/runtime:", from[1].Groups[1].Value, StringComparison.Ordinal);
        Assert.Contains("dotnet publish", text, StringComparison.Ordinal);
        Assert.Matches(@"COPY --from=" + from[0].Groups[2].Value, text);
        var user = Regex.Match(text, @"^USER\s+(\S+)", RegexOptions.Multiline).Groups[1].Value;
        // Without a USER line the match is empty, which is refused because a container then runs
        // as its base image's user, often root. The "0:" prefix catches the user:group form, such
        // as 0:1000.
        Assert.False(user is "" or "0" or "root" || user.StartsWith("0:", StringComparison.Ordinal), "runs as root: " + user);

        // Only the exec form, a JSON array on one line, is accepted. The anchor at the line start
        // passes over a CMD that is indented or follows HEALTHCHECK on its line.
        var cmd = Regex.Match(text, @"^CMD\s+(\[.*\])\s*$", RegexOptions.Multiline).Groups[1].Value;
        var args = System.Text.Json.JsonSerializer.Deserialize<string[]>(cmd)!;
        var serve = Serve(args);
        int metrics = Value<int>(serve, "--metrics-port");
        // [\s\S] also matches line breaks, so the check's CMD may stand on a continuation line.
        var health = Regex.Match(text, @"HEALTHCHECK[\s\S]*?CMD\s+(\[.*\])").Groups[1].Value;
        // /dev/tcp is a feature of bash, not a real file, so the check has to run in bash; its
        // port must be the one this image's own command opens.
        Assert.Contains($"/dev/tcp/127.0.0.1/{metrics}", health, StringComparison.Ordinal);
        // The space after the path ends it, so a longer path with the same beginning does not
        // match.
        Assert.Contains("GET " + MetricsEndpoint.HealthPath + " ", health, StringComparison.Ordinal);
        var exposed = Regex.Match(text, @"^EXPOSE\s+(.+)$", RegexOptions.Multiline).Groups[1].Value.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        // EXPOSE takes a bare number as TCP, so the players' port needs its /udp suffix. Only the
        // first EXPOSE line is read, so it has to list all of these ports.
        Assert.Contains($"{Value<int>(serve, "--port")}/udp", exposed);
        // The TCP ports must be written as bare numbers; the equivalent form with /tcp would not
        // match.
        Assert.Contains(metrics.ToString(CultureInfo.InvariantCulture), exposed);
        Assert.Contains(Value<int>(serve, "--silo-port").ToString(CultureInfo.InvariantCulture), exposed);
    }
}
