// The maker's console: reads its figures from /console/api every few seconds and redraws what changed.
(() => {
  "use strict";
  const changeKey = document.querySelector('meta[name="console-change-key"]').content;
  // run: a run's tag ("" for untagged players) or null for every run, which is sent as no run at all, so no tag can mean it.
  const state = { range: "7d", from: null, to: null, run: null, version: "", profile: "", plots: {}, last: {}, asked: 0 };
  const tables = ["summary", "daily", "retention", "retention_curve", "floors", "ads", "promotions", "revenue", "revenue_cohorts"];
  const $ = (id) => document.getElementById(id);
  const colors = ["#f2a93b", "#5cc8ff", "#6fd08c", "#c792ea", "#ff8a80", "#ffd166"];

  const num = (v, digits = 0) => v === null || v === undefined ? "–" : Number(v).toLocaleString("en", { maximumFractionDigits: digits, minimumFractionDigits: digits });
  const pct = (v) => v === null || v === undefined ? "–" : (v * 100).toFixed(1) + " %";
  const esc = (s) => String(s).replace(/[&<>"']/g, (c) => ({ "&": "&amp;", "<": "&lt;", ">": "&gt;", '"': "&quot;", "'": "&#39;" })[c]);

  async function getJson(path) {
    const r = await fetch(path, { credentials: "same-origin" });
    if (r.status === 401) { location.reload(); throw new Error("signed out"); }
    if (!r.ok) throw new Error((await r.json().catch(() => ({}))).error || r.statusText);
    return r.json();
  }

  async function post(path, body) {
    const r = await fetch(path, {
      method: "POST", credentials: "same-origin",
      headers: { "Content-Type": "application/json", "X-Console-Csrf": changeKey },
      body: JSON.stringify(body || {}),
    });
    if (!r.ok) throw new Error((await r.json().catch(() => ({}))).error || r.statusText);
  }

  function table(el, head, rows) {
    if (!rows.length) { el.innerHTML = `<tr><td class="empty">No data in this range yet.</td></tr>`; return; }
    el.innerHTML = `<thead><tr>${head.map((h) => `<th>${esc(h)}</th>`).join("")}</tr></thead><tbody>` +
      rows.map((r) => `<tr>${r.map((c) => `<td>${c}</td>`).join("")}</tr>`).join("") + "</tbody>";
  }

  function cards(el, items) {
    el.innerHTML = items.map(([label, value]) => `<div class="card"><b>${value}</b><span>${esc(label)}</span></div>`).join("");
  }

  function plot(id, opts, data) {
    const el = $(id);
    const width = Math.max(220, el.clientWidth || el.parentElement.clientWidth);
    const key = JSON.stringify(opts.series.map((s) => s.label)) + data[0].length;
    const old = state.plots[id];
    if (old && old.key === key) { old.plot.setData(data); return; }
    if (old) old.plot.destroy();
    el.innerHTML = "";
    if (!data[0].length) { el.innerHTML = `<p class="empty">No data in this range yet.</p>`; delete state.plots[id]; return; }
    const axis = { stroke: "#a3a9ba", grid: { stroke: "#31374a" }, ticks: { stroke: "#31374a" } };
    const p = new uPlot({ width, height: 220, axes: [{ ...axis, ...(opts.x || {}) }, { ...axis, ...(opts.y || {}) }], ...opts }, data, el);
    state.plots[id] = { plot: p, key };
  }

  function timeSeries(id, days, series, floor = 1) {
    const xs = days.map((d) => Date.parse(d + "T00:00:00Z") / 1000);
    // One day alone would make the axis span years: keep it to half a day either side, and one tick per day.
    const day = 86400;
    plot(id, {
      scales: { x: { time: true, range: (u, min, max) => min === max ? [min - day / 2, max + day / 2] : [min, max] }, y: { range: (u, min, max) => [0, Math.max(floor, max) * 1.1] } },
      x: { splits: (u, i, min, max) => { const s = []; const step = Math.max(1, Math.ceil((max - min) / day / 8)) * day; for (let t = Math.ceil(min / day) * day; t <= max; t += step) s.push(t); return s; },
        values: (u, splits) => splits.map((v) => new Date(v * 1000).toISOString().slice(5, 10)) },
      series: [{ label: "Day", value: (u, v) => v === null ? "" : new Date(v * 1000).toISOString().slice(0, 10) }, ...series.map(([label], i) => ({ label, stroke: colors[i], width: 2, points: { show: days.length < 40 } }))],
    }, [xs, ...series.map(([, values]) => values)]);
  }

  // Grouped bars: each category takes one slot per series plus a gap, and a series has values only in its own slots.
  function bars(id, labels, series, unit = "") {
    const n = series.length, slot = n + 1;
    const xs = [];
    labels.forEach((_, c) => { for (let k = 0; k < n; k++) xs.push(c * slot + k); });
    const data = [xs, ...series.map(([, values], k) => xs.map((x) => (x % slot === k ? values[Math.floor(x / slot)] : null)))];
    const centre = (n - 1) / 2;
    $(id).classList.add("bars");
    plot(id, {
      legend: { show: n > 1 },
      scales: { x: { time: false, range: [-0.8, labels.length * slot - 1.2] }, y: { range: (u, min, max) => [0, Math.max(1, max) * 1.1] } },
      x: { splits: () => labels.map((_, c) => c * slot + centre), values: (u, splits) => splits.map((s) => labels[Math.round((s - centre) / slot)] || "") },
      y: { values: (u, splits) => splits.map((v) => num(v, Number.isInteger(v) ? 0 : 1) + unit) },
      series: [{ label: "", value: () => "" }, ...series.map(([label], k) => ({
        label, fill: colors[k] + "cc", stroke: colors[k], width: 1, spanGaps: false,
        paths: uPlot.paths.bars({ size: [0.9, 80], align: 0 }), points: { show: false },
      }))],
    }, data);
  }

  function renderPlayers(p) {
    cards($("player-cards"), [
      ["new installs", num(p.total_installs)], ["daily active (mean)", num(p.average_daily_active, 1)],
      ["weekly active", num(p.weekly_active)], ["monthly active", num(p.monthly_active)],
      ...p.retention_days.map((r) => [`D${r.day} retention`, pct(r.rate)]),
      ["sessions per player a day", num(p.sessions_per_player, 2)], ["session length", p.session_length_seconds === null ? "–" : num(p.session_length_seconds, 0) + " s"],
    ]);
    timeSeries("plot-players", p.days, [["Daily active", p.daily_active], ["New installs", p.new_installs], ["Sessions", p.sessions]]);
    const curve = p.retention_curve.filter((r) => r.rate !== null);
    bars("plot-retention", curve.map((r) => "D" + r.day), [["Retained", curve.map((r) => r.rate * 100)]], " %");
    const since = [...Array(31).keys()];
    table($("retention"), ["Install day", "Installs", ...since.map((d) => "D" + d)],
      p.retention.map((r) => [esc(r.cohort), num(r.installs), ...since.map((d) => r.active[d] === null || r.active[d] === undefined ? "" : pct(r.installs ? r.active[d] / r.installs : null))]));
  }

  function renderPlay(p) {
    cards($("play-cards"), [
      ["games started", num(p.games_started)], ["new games", num(p.new_games)], ["resumed boards", num(p.resumed_boards)], ["game overs", num(p.game_overs)], ["continues", num(p.continues)],
      ["paid with coins", num(p.continues_with_coins)], ["paid with a video", num(p.continues_with_video)],
    ]);
    bars("plot-floors", p.floors.map((f) => "floor " + f.floor), [["Share of new games", p.floors.map((f) => f.share === null ? 0 : f.share * 100)]], " %");
    table($("floors"), ["Floor", "Games reaching it", "Share of new games"], p.floors.map((f) => [num(f.floor), num(f.games), pct(f.share)]));
  }

  function renderAds(ads) {
    const networks = [...new Set(ads.map((a) => a.network))];
    const sum = (net, k) => ads.filter((a) => a.network === net).reduce((s, a) => s + a[k], 0);
    bars("plot-ads", networks, [["Requests", networks.map((n) => sum(n, "requests"))], ["Fills", networks.map((n) => sum(n, "fills"))], ["Impressions", networks.map((n) => sum(n, "impressions"))]]);
    table($("ad-table"), ["Network", "Kind", "Requests", "Fills", "Fill rate", "Impressions", "Show rate", "Clicks", "CTR", "Completions", "Completion rate", "Impressions / daily player"],
      ads.map((a) => [esc(a.network), esc(a.kind || "–"), num(a.requests), num(a.fills), pct(a.fill_rate), num(a.impressions), pct(a.show_rate), num(a.clicks), pct(a.click_through_rate), num(a.completions), pct(a.completion_rate), num(a.impressions_per_daily_player, 2)]));
  }

  const usd = (v, digits = 2) => v === null || v === undefined || !isFinite(v) ? "–" : (v < 0 ? "−$" : "$") + num(Math.abs(v), Math.abs(v) < 1 && v !== 0 ? Math.max(digits, 4) : digits);

  function renderMoney(m) {
    if (!m) return;
    cards($("money-cards"), [
      ["revenue (sandbox prices)", usd(m.revenue)], ["eCPM", usd(m.ecpm)], ["ARPDAU", usd(m.arpdau, 4)],
    ]);
    timeSeries("plot-money", state.days || [], [["Revenue, USD (sandbox prices)", m.revenue_by_day]], 0.01);
    table($("money-networks"), ["Network", "Kind", "Impressions", "Revenue", "eCPM"],
      m.networks.map((n) => [esc(n.network), esc(n.kind), num(n.impressions), usd(n.revenue), usd(n.ecpm)]));
    table($("money-cohorts"), ["Install day", "Installs", "D1", "D7", "D30"],
      m.cohorts.map((c) => [esc(c.cohort), num(c.installs), usd(c.day1, 4), usd(c.day7, 4), usd(c.day30, 4)]));
  }

  async function refreshExperiments() {
    const e = await getJson("/console/api/experiments");
    const key = JSON.stringify(e);
    if (key === state.last.experiments) return;
    state.last.experiments = key;
    table($("experiment-list"), ["Experiment", "Status", "Variants (share)", "Started", ""],
      e.experiments.map((x) => [esc(x.name), esc(x.status), esc(x.variants.map((v) => `${v.name} ${v.share}`).join(", ")),
        esc(x.started_at ? x.started_at.slice(0, 19).replace("T", " ") : "–"),
        (x.status === "draft" ? `<button class="small" data-start="${esc(x.name)}">Start</button> ` : "") +
        (x.status === "running" ? `<button class="small" data-stop="${esc(x.name)}">Stop</button> ` : "") +
        (x.status !== "draft" ? `<button class="small" data-results="${esc(x.name)}">Results</button>` : "")]));
    table($("experiment-history"), ["When (UTC)", "Experiment", "Change", "Who"],
      e.history.map((h) => [esc(h.at.slice(0, 19).replace("T", " ")), esc(h.experiment), esc(h.what), esc(h.who)]));
  }

  async function showResults(name) {
    state.results = name;
    const q = state.run === null ? "" : `?run=${encodeURIComponent(state.run)}`;
    const r = await getJson(`/console/api/experiments/${encodeURIComponent(name)}/results${q}`);
    const fmt = (m, v) => v === null || v === undefined || !isFinite(v) ? "–" : m.kind === "proportion" ? pct(v) : m.unit.startsWith("USD") ? usd(v, 4) : num(v, 3);
    const srm = r.sample_ratio_p_value === null ? "not checked yet (fewer than 8 installs in a variant)" : `p = ${num(r.sample_ratio_p_value, 4)}`;
    const rows = [];
    r.metrics.forEach((m) => m.variants.forEach((v, i) => {
      const c = v.vs_control;
      const cls = /higher/.test(v.verdict) ? "higher" : /lower/.test(v.verdict) ? "lower" : "quiet";
      rows.push([i === 0 ? esc(m.label) : "", esc(v.variant), fmt(m, v.value),
        v.low === null ? "–" : `${fmt(m, v.low)} – ${fmt(m, v.high)}`,
        c ? (m.kind === "proportion" && isFinite(c.difference) ? (c.difference * 100).toFixed(1) + " pts" : fmt(m, c.difference)) : "", c && c.relative_lift !== null ? (c.relative_lift > 0 ? "+" : "") + (c.relative_lift * 100).toFixed(1) + " %" : "",
        c && c.relative_low !== null ? `${(c.relative_low * 100).toFixed(1)} – ${(c.relative_high * 100).toFixed(1)} %` : "",
        c && c.p_value !== null ? num(c.p_value, 4) : "", v.adjusted_p_value !== null ? num(v.adjusted_p_value, 4) : "",
        `<span class="verdict ${cls}">${esc(v.verdict)}</span>`]);
    }));
    const csv = (t) => `/console/api/export?table=${t}&experiment=${encodeURIComponent(name)}${state.run === null ? "" : "&run=" + encodeURIComponent(state.run)}`;
    $("experiment-results").innerHTML = `<h3>Results of ${esc(r.name)} (${esc(r.status)}${r.run ? ", run " + esc(r.run) : ""})</h3>
      <p class="exports">CSV: <a href="${csv("experiment_results")}" download>experiment_results</a> <a href="${csv("experiments")}" download>experiments</a></p>
      <p>${r.variants.map((v) => `${esc(v.name)}: ${num(v.installs)} installs (share ${v.share})`).join(" · ")} · sample ratio ${srm}
      ${r.sample_ratio_warning ? `<span class="warning">The split is off (p &lt; 0.001): trust no result until the cause is found.</span>` : ""}</p>
      <p>Money in USD at sandbox prices; revenue capped per install at $${num(r.revenue_cap_usd, 4)}.</p>
      <div class="scroll"><table id="experiment-table"></table></div>
      <ul class="method">${r.method.map((t) => `<li>${esc(t)}</li>`).join("")}</ul>`;
    table($("experiment-table"), ["Metric", "Variant", "Value", "95 % interval", "Difference", "Lift", "Lift 95 % interval", "p", "Holm p", "Verdict"], rows);
  }

  function renderPromotions(promos) {
    const sources = { interstitial: "Promotion interstitial", more: "More list", quit: "Quit dialog", icon: "Icon", all: "All sources", "": "Other referrer" };
    table($("promo-table"), ["Promoted game", "Source", "Shown", "Store page", "Shown → store", "Installed", "Store → install", "Collected", "Install → collect"],
      promos.map((p) => [esc(p.game), esc(sources[p.source] ?? p.source), num(p.shown), num(p.store_page), pct(p.shown_to_store), num(p.installed), pct(p.store_to_install), num(p.collected), pct(p.install_to_collect)]));
  }

  function renderModel(model) {
    $("model").hidden = !model || model.length === 0;
    if ($("model").hidden) return;
    table($("model-table"), ["Number", "Value"], model.map((m) => {
      const at = m.indexOf("=");
      return [esc(m.slice(0, at)), esc(m.slice(at + 1))];
    }));
  }

  function renderServices(s) {
    const busy = document.activeElement && $("services").contains(document.activeElement) && document.activeElement.tagName === "INPUT";
    const key = JSON.stringify(s);
    if (busy || key === state.last.services) return;
    state.last.services = key;
    const inForce = new Set(s.faults.map((f) => f.preset).filter(Boolean));
    $("faults").innerHTML = s.presets.map((name) =>
      `<label class="fault${inForce.has(name) ? " on" : ""}"><input type="checkbox" data-fault="${esc(name)}"${inForce.has(name) ? " checked" : ""}><span>${esc(name)}</span></label>`).join("") +
      s.faults.filter((f) => !f.preset).map((f) => `<div class="fault on"><span>Other rule: ${esc(JSON.stringify(f.rule))}</span></div>`).join("");
    const nets = s.networks || {};
    table($("networks"), ["Network", "Fill rate", "Latency (ms)", "Video (s)", "Banner eCPM", "Interstitial eCPM", "Video eCPM", ""],
      Object.keys(nets).map((n) => [esc(n),
        `<input data-net="${esc(n)}" data-k="fill_rate" type="number" min="0" max="1" step="0.05" value="${esc(nets[n].fill_rate ?? "")}">`,
        `<input data-net="${esc(n)}" data-k="latency_ms" type="number" min="0" max="30000" step="10" value="${esc(nets[n].latency_ms ?? "")}">`,
        `<input data-net="${esc(n)}" data-k="video_seconds" type="number" min="1" max="120" step="1" value="${esc(nets[n].video_seconds ?? "")}">`,
        ...["banner", "interstitial", "video"].map((k) => `<input data-net="${esc(n)}" data-k="ecpm_${k}" type="number" min="0" max="1000" step="0.1" value="${esc(nets[n]["ecpm_" + k] ?? "")}">`),
        `<button class="small" data-save="${esc(n)}">Save</button>`]));
    const params = s.parameters || {};
    table($("parameters"), ["Name", "Value"], Object.keys(params).map((k) => [esc(k), esc(params[k])]));
    if (s.settings_version !== state.last.history) renderHistory(s.settings_version).catch((e) => say(e.message));
  }

  // Every change of the maker's settings, newest first, read again whenever the settings' version moves.
  async function renderHistory(version) {
    const changes = await getJson("/console/api/history?limit=20");
    state.last.history = version;
    const shown = (json) => json === null ? "<i>content default</i>" : esc(json.length > 60 ? json.slice(0, 57) + "…" : json);
    table($("history"), ["#", "When", "Who", "Setting", "Before", "After"],
      changes.map((c) => [num(c.version), esc(new Date(c.at).toLocaleString()), esc(c.who), esc(`${c.kind} ${c.key}`), shown(c.before), shown(c.after)]));
    if (!changes.length) $("history").innerHTML = `<tr><td class="empty">No changes yet: the content's files are in force.</td></tr>`;
  }

  async function refreshRuns() {
    const runs = await getJson("/console/api/runs");
    const tags = runs.map((r) => r.run);
    const label = (t) => t === "" ? "Untagged players" : t;
    const fill = (sel, withAll) => {
      const keep = sel.value;
      const keepAll = sel.selectedOptions.length && sel.selectedOptions[0].dataset.all;
      sel.innerHTML = (withAll ? `<option value="" data-all="1">All players</option>` : "") + tags.map((t) => `<option value="${esc(t)}">${esc(label(t))}</option>`).join("");
      const again = keepAll ? null : [...sel.options].find((o) => !o.dataset.all && o.value === keep);
      if (again) again.selected = true;
    };
    fill($("run"), true); fill($("compare-a"), false); fill($("compare-b"), false);
    if (!$("compare-b").dataset.touched && tags.length > 1) {
      $("compare-b").value = tags[1];
      if (!state.compared) { state.compared = true; compare().catch(() => {}); }
    }
  }

  async function refresh() {
    // A range or run chosen while an answer is on its way makes that answer stale: only the newest is drawn.
    const asked = ++state.asked;
    try {
      const q = query();
      const [f, s] = await Promise.all([getJson(`/console/api/figures?${q}`).catch((e) => ({ error: e.message })), getJson("/console/api/services")]);
      if (asked !== state.asked) return;
      renderServices(s);
      if (f.error) { $("status").textContent = f.error; return; }
      const key = JSON.stringify(f);
      if (key !== state.last.figures) {
        state.last.figures = key;
        state.days = f.players.days;
        renderPlayers(f.players); renderPlay(f.play); renderAds(f.ads); renderMoney(f.money); renderPromotions(f.promotions); renderModel(f.player_model);
      }
      $("status").textContent = `${f.from} to ${f.to} · updated ${new Date().toLocaleTimeString()}`;
      $("exports").innerHTML = "CSV (UTC days): " + tables.map((t) => `<a href="/console/api/export?table=${t}&${q}" download>${t}</a>`).join(" ");
    } catch (e) {
      $("status").textContent = "Cannot reach the services: " + e.message;
    }
  }

  function query() {
    const days = state.from && state.to ? `from=${state.from}&to=${state.to}` : `range=${state.range}`;
    return days + (state.run === null ? "" : `&run=${encodeURIComponent(state.run)}`) +
      (state.version ? `&version=${encodeURIComponent(state.version)}` : "") + (state.profile ? `&profile=${encodeURIComponent(state.profile)}` : "");
  }

  async function compare() {
    const a = $("compare-a").value, b = $("compare-b").value;
    if (a === undefined || b === undefined) return;
    const c = await getJson(`/console/api/compare?a=${encodeURIComponent(a)}&b=${encodeURIComponent(b)}&range=all`);
    const fmt = (v, name) => /rate|retention|reaching/i.test(name) ? pct(v) : num(v, v === null || Number.isInteger(v) ? 0 : 2);
    table($("compare-table"), ["Section", "Figure", "A", "B", "B − A", "Change"], c.rows.map((r) => [
      esc(r.section), esc(r.figure), fmt(r.a, r.figure), fmt(r.b, r.figure),
      fmt(r.difference, r.figure), r.change === null ? "–" : r.change === 0 ? "=" : (r.change > 0 ? "+" : "") + (r.change * 100).toFixed(1) + " %"]));
    [...$("compare-table").querySelectorAll("tbody tr")].forEach((tr, i) => {
      const d = c.rows[i].difference; if (d) tr.cells[4].className = d > 0 ? "up" : "down";
    });
  }

  function say(text) { $("change-status").textContent = text; }

  $("ranges").addEventListener("click", (e) => {
    const b = e.target.closest("button"); if (!b) return;
    state.range = b.dataset.range;
    state.from = state.to = null;
    $("from").value = $("to").value = "";
    document.querySelectorAll("#ranges button").forEach((x) => x.classList.toggle("on", x === b));
    refresh();
  });
  $("run").addEventListener("change", (e) => { const o = e.target.selectedOptions[0]; state.run = o.dataset.all ? null : o.value; refresh(); });
  $("version").addEventListener("change", (e) => { state.version = e.target.value.trim(); refresh(); });
  $("profile").addEventListener("change", (e) => { state.profile = e.target.value; refresh(); });
  $("days").addEventListener("submit", (e) => {
    e.preventDefault();
    if (!$("from").value || !$("to").value) return;
    state.from = $("from").value; state.to = $("to").value;
    document.querySelectorAll("#ranges button").forEach((x) => x.classList.remove("on"));
    refresh();
  });
  $("compare-b").addEventListener("change", (e) => { e.target.dataset.touched = "1"; });
  $("compare-go").addEventListener("click", () => compare().catch((e) => say(e.message)));
  $("faults").addEventListener("change", (e) => {
    const name = e.target.dataset.fault; if (!name) return;
    post("/console/api/faults", { preset: name, on: e.target.checked }).then(() => { say(`Fault "${name}" ${e.target.checked ? "on" : "off"}.`); state.last.services = null; refresh(); }).catch((x) => say(x.message));
  });
  $("networks").addEventListener("click", (e) => {
    const net = e.target.dataset.save; if (!net) return;
    const body = {};
    document.querySelectorAll(`input[data-net="${CSS.escape(net)}"]`).forEach((i) => { if (i.value !== "") body[i.dataset.k] = Number(i.value); });
    post(`/console/api/networks/${encodeURIComponent(net)}`, body).then(() => { say(`Saved ${net}.`); state.last.services = null; e.target.blur(); refresh(); }).catch((x) => say(x.message));
  });
  $("param-form").addEventListener("submit", (e) => {
    e.preventDefault();
    const key = $("param-key").value.trim(), value = $("param-value").value;
    post("/console/api/parameters", { key, value }).then(() => { say(`Parameter ${key} set; games take it at their next fetch.`); document.activeElement.blur(); state.last.services = null; refresh(); }).catch((x) => say(x.message));
  });
  $("experiment-form").addEventListener("submit", (e) => {
    e.preventDefault();
    let body;
    try { body = JSON.parse($("experiment-json").value); } catch (x) { $("experiment-status").textContent = "Not JSON: " + x.message; return; }
    post("/console/api/experiments", body).then(() => { $("experiment-status").textContent = `Defined ${body.name}; start it when ready.`; refreshExperiments(); })
      .catch((x) => { $("experiment-status").textContent = x.message; });
  });
  $("experiments").addEventListener("click", (e) => {
    const b = e.target.closest("button"); if (!b) return;
    const act = (path, done) => post(path).then(() => { $("experiment-status").textContent = done; refreshExperiments(); }).catch((x) => { $("experiment-status").textContent = x.message; });
    if (b.dataset.start) act(`/console/api/experiments/${encodeURIComponent(b.dataset.start)}/start`, `Started ${b.dataset.start}: new installs are split from now on.`);
    if (b.dataset.stop) act(`/console/api/experiments/${encodeURIComponent(b.dataset.stop)}/stop`, `Stopped ${b.dataset.stop}.`);
    if (b.dataset.results) showResults(b.dataset.results).catch((x) => { $("experiment-status").textContent = x.message; });
  });
  $("refresh").addEventListener("click", () => post("/console/api/refresh").then(() => say("Games will fetch their parameters within a few seconds.")).catch((x) => say(x.message)));
  window.addEventListener("resize", () => Object.values(state.plots).forEach(({ plot: p }) => p.setSize({ width: Math.max(220, p.root.parentElement.clientWidth), height: 220 })));

  refreshRuns().catch(() => {}).finally(refresh);
  refreshExperiments().catch(() => {});
  setInterval(() => { refreshExperiments().catch(() => {}); if (state.results) showResults(state.results).catch(() => {}); }, 8000);
  setInterval(refresh, 4000);
  setInterval(() => refreshRuns().catch(() => {}), 15000);
})();
