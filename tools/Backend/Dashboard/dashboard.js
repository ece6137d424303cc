"use strict";
// The dashboard reads every figure from the backend's JSON endpoints and writes it with textContent only:
// names that clients sent (versions, samples) never become markup.

const token = new URLSearchParams(location.search).get("token");
/**
 * Where a chart picks the colour by a sample's position, the index wraps: with six colours, a
 * seventh sample gets the first one again.
 */
const colours = ["#2f6fde", "#e0672b", "#2a9d63", "#9b4fd1", "#c9a227", "#d14f7a"];
/**
 * The live chart of each canvas id, kept so that draw can destroy it before it draws there again.
 */
const charts = {};

/**
 * Keys are the figure names used in per_session, plus day1_retention. The readout falls back to
 * the raw key when a name is missing, but renderEvents calls replace on the name and would throw;
 * it also relies on the " per session" ending to shorten its labels.
 */
const figureNames = {
  length_s: "Session length, mean (s)",
  level: "Highest level, mean",
  interstitials: "Interstitials per session",
  rewardeds: "Rewardeds per session",
  banners: "Banners per session",
  revenue: "Ad revenue per session",
  buy_ally: "Buy ally per session",
  buy_enemy: "Buy enemy per session",
  income: "Income per session",
  merges: "Merges per session",
  day1_retention: "Day-1 retention",
};

/**
 * The figure's name picks the unit and the digits: a day1_retention of 0.1234 shows as "12.3%", a
 * revenue of 0.01234 as "0.0123", and a figure not named here gets two decimals. The value must be
 * a number, since toFixed throws on undefined or null.
 */
function format(figure, value) {
  if (figure === "sessions" || figure === "players") return String(Math.round(value));
  if (figure === "day1_retention") return (value * 100).toFixed(1) + "%";
  if (figure === "length_s" || figure === "median_length_s") return value.toFixed(1) + " s";
  if (figure === "revenue" || figure === "revenue_per_player") return value.toFixed(4);
  return value.toFixed(2);
}

function element(tag, text, className) {
  const node = document.createElement(tag);
  if (text !== undefined) node.textContent = text;
  if (className) node.className = className;
  return node;
}

/**
 * Gives back the parsed JSON or throws; start and refresh catch the error and show its message in
 * the status line.
 */
async function get(path, filter) {
  const query = new URLSearchParams(filter);
  // RequestGuard asks for this header on paths under /api when the backend has a token set;
  // without a token in the page's address the header is left out.
  const headers = token ? { Authorization: "Bearer " + token } : {};
  const answer = await fetch(path + "?" + query.toString(), { headers });
  // fetch also resolves for answers such as 401 or 500, so the status must be turned into an error
  // here, or the error body would be drawn as figures.
  if (!answer.ok) throw new Error(path + " answered " + answer.status);
  return answer.json();
}

/**
 * Empty inputs are sent as empty strings, not left out; for the version that means all versions.
 */
function currentFilter() {
  return {
    from: document.getElementById("from").value,
    to: document.getElementById("to").value,
    version: document.getElementById("version").value,
  };
}

function tile(parent, figure, name, value, estimate) {
  const box = element("div", undefined, "tile");
  box.append(element("div", name, "name"));
  const shown = element("div", format(figure, value), "value");
  // The figure's key stays on the node, so a value can be found without relying on its displayed
  // name.
  shown.dataset.figure = figure;
  box.append(shown);
  if (estimate) box.append(element("div", "95%: " + format(figure, estimate.low) + " to " + format(figure, estimate.high), "range"));
  parent.append(box);
}

function renderTiles(summary) {
  const tiles = document.getElementById("tiles");
  // Emptied first, because tile only appends and a second refresh would otherwise add a second
  // set.
  tiles.replaceChildren();
  tile(tiles, "sessions", "Sessions", summary.sessions);
  tile(tiles, "players", "Players", summary.players);
  tile(tiles, "day1_retention", "Day-1 retention", summary.day1_retention.mean, summary.day1_retention);
  tile(tiles, "length_s", "Session length, mean", summary.per_session.length_s.mean, summary.per_session.length_s);
  tile(tiles, "median_length_s", "Session length, median", summary.median_length_s);
  for (const figure of ["level", "interstitials", "rewardeds", "banners", "revenue", "buy_ally", "buy_enemy", "income", "merges"]) {
    const estimate = summary.per_session[figure];
    tile(tiles, figure, figureNames[figure], estimate.mean, estimate);
  }
  // The mean times its count gives back the total revenue, which is then shared among players:
  // 0.02 over 300 sessions is 6, and with 100 players 0.06 each. With no players the tile shows 0
  // instead of dividing by zero.
  const revenue = summary.per_session.revenue;
  tile(tiles, "revenue_per_player", "Ad revenue per player", summary.players ? revenue.mean * revenue.count / summary.players : 0);
}

function renderReadout(ab) {
  document.getElementById("verdict").textContent = ab.verdict;
  document.getElementById("verdict").dataset.better = ab.better || "";
  document.getElementById("judged").textContent = ab.samples.length > 1
    ? "Judged on ad revenue per session against " + ab.reference + "; each figure below has its own verdict. At least 30 sessions a sample are needed."
    : "";
  const table = document.getElementById("ab");
  table.replaceChildren();
  // The first sample is taken to be the reference, so the backend must send it first. Three
  // samples give six columns: the name, three values and two comparisons.
  const others = ab.samples.slice(1);
  const head = element("tr");
  head.append(element("th", "Figure"));
  for (const sample of ab.samples) head.append(element("th", sample.sample));
  for (const other of others) head.append(element("th", other.sample + " against " + ab.reference));
  table.append(head);
  // Builds one table row. valueOf picks the number from a sample; estimateOf is left out for
  // figures without an interval, and the range is then not written.
  const row = (figure, name, valueOf, estimateOf) => {
    const line = element("tr");
    line.append(element("td", name));
    for (const sample of ab.samples) {
      const cell = element("td");
      const value = element("span", format(figure, valueOf(sample)));
      value.dataset.sample = sample.sample;
      value.dataset.figure = figure;
      cell.append(value);
      const estimate = estimateOf && estimateOf(sample);
      if (estimate) cell.append(element("span", format(figure, estimate.low) + " to " + format(figure, estimate.high), "range"));
      line.append(cell);
    }
    for (const other of others) {
      // Comparisons are matched by figure and sample, not by position, and a figure without one
      // gets an empty cell so the columns stay aligned.
      const comparison = ab.comparisons.find(c => c.figure === figure && c.sample === other.sample);
      const cell = element("td", comparison ? comparison.verdict : "");
      // The highlight depends on the backend's wording: a verdict that no longer ends in " is
      // better" loses it without an error.
      if (comparison && comparison.verdict.endsWith(" is better")) cell.className = "better";
      line.append(cell);
    }
    table.append(line);
  };
  row("sessions", "Sessions", s => s.sessions);
  row("players", "Players", s => s.players);
  row("day1_retention", figureNames.day1_retention, s => s.day1_retention.mean, s => s.day1_retention);
  row("median_length_s", "Session length, median", s => s.median_length_s);
  // The first sample's keys decide the rows, so the other samples must hold the same figures.
  // Without samples there are no such rows.
  for (const figure of Object.keys(ab.samples[0] ? ab.samples[0].per_session : {}))
    row(figure, figureNames[figure] || figure, s => s.per_session[figure].mean, s => s.per_session[figure]);

  intervalChart("chart-ab-revenue", ab.samples, "revenue");
  intervalChart("chart-ab-length", ab.samples, "length_s");
}

/**
 * Chart.js refuses a canvas that another chart still uses, so the old chart is destroyed first.
 * The caller's options win over the defaults here, but the merge is shallow: a nested object such
 * as scales is taken whole.
 */
function draw(id, config) {
  if (charts[id]) charts[id].destroy();
  config.options = Object.assign({ animation: false, responsive: true, maintainAspectRatio: false }, config.options || {});
  charts[id] = new Chart(document.getElementById(id), config);
}

/**
 * Each bar floats from low to high because its data is a pair, with the mean as a point on top.
 * The "88" added to the colour is its alpha, about 53%, and the axis need not start at zero, so
 * narrow intervals stay readable.
 */
function intervalChart(id, samples, figure) {
  draw(id, {
    type: "bar",
    data: {
      labels: samples.map(s => s.sample),
      datasets: [
        { label: "95% interval", data: samples.map(s => [s.per_session[figure].low, s.per_session[figure].high]), backgroundColor: samples.map((_, i) => colours[i % colours.length] + "88") },
        { type: "line", label: "mean", data: samples.map(s => s.per_session[figure].mean), showLine: false, pointRadius: 6, pointBackgroundColor: "#1d2330" },
      ],
    },
    options: { scales: { y: { beginAtZero: false } } },
  });
}

function renderDays(days) {
  const labels = days.map(d => d.date);
  draw("chart-days", {
    type: "bar",
    data: {
      labels,
      datasets: [
        { label: "sessions", data: days.map(d => d.sessions), backgroundColor: colours[0] },
        { type: "line", label: "players", data: days.map(d => d.players), borderColor: colours[1], backgroundColor: colours[1] },
      ],
    },
    options: { scales: { y: { beginAtZero: true } } },
  });
  // The three formats are stacked, so a bar's full height is that day's ad revenue per player:
  // 0.01, 0.02 and 0.005 reach 0.035.
  draw("chart-revenue", {
    type: "bar",
    data: {
      labels,
      datasets: [
        { label: "interstitial", data: days.map(d => d.revenue_per_player_interstitial), backgroundColor: colours[0] },
        { label: "rewarded", data: days.map(d => d.revenue_per_player_rewarded), backgroundColor: colours[2] },
        { label: "banner", data: days.map(d => d.revenue_per_player_banner), backgroundColor: colours[4] },
      ],
    },
    options: { scales: { x: { stacked: true }, y: { stacked: true, beginAtZero: true } } },
  });
}

/**
 * Levels become text so that the axis treats them as categories, in the order the backend sent
 * them.
 */
function renderLevels(levels) {
  draw("chart-levels", {
    type: "bar",
    data: { labels: levels.map(l => String(l.level)), datasets: [{ label: "sessions", data: levels.map(l => l.sessions), backgroundColor: colours[3] }] },
    options: { plugins: { legend: { display: false } }, scales: { y: { beginAtZero: true } } },
  });
}

function renderEvents(ab) {
  const figures = ["buy_ally", "buy_enemy", "income", "merges"];
  // One group of bars per event and one colour per sample, by the same index as in intervalChart,
  // so a sample keeps its colour across the charts.
  draw("chart-events", {
    type: "bar",
    data: {
      labels: figures.map(f => figureNames[f].replace(" per session", "")),
      datasets: ab.samples.map((s, i) => ({ label: s.sample, data: figures.map(f => s.per_session[f].mean), backgroundColor: colours[i % colours.length] })),
    },
    options: { scales: { y: { beginAtZero: true } } },
  });
}

async function refresh() {
  const status = document.getElementById("status");
  status.className = "";
  status.textContent = "Loading…";
  try {
    const filter = currentFilter();
    // All four answers must arrive before anything is drawn, so a failed request leaves the
    // previous figures standing instead of mixing two filters.
    const [summary, ab, days, levels] = await Promise.all([
      get("api/summary", filter), get("api/ab", filter), get("api/days", filter), get("api/levels", filter),
    ]);
    renderTiles(summary);
    renderReadout(ab);
    renderDays(days);
    renderLevels(levels);
    renderEvents(ab);
    status.textContent = summary.sessions + " sessions" + (filter.version ? " of version " + filter.version : "") + ", " + (filter.from || "first day") + " to " + (filter.to || "last day");
    // Set only after every panel has been drawn, so it marks the page as holding figures.
    document.body.dataset.ready = "true";
  } catch (failure) {
    status.className = "failed";
    status.textContent = "The figures could not be read: " + failure.message;
  }
}

/**
 * Fills the inputs before the first refresh, because currentFilter reads the dates from them. If
 * the filters can't be read, the form is still wired and refresh runs with whatever the inputs
 * hold.
 */
async function start() {
  try {
    const choices = await get("api/filters", {});
    const version = document.getElementById("version");
    for (const name of choices.versions) {
      // An empty version would be sent as the filter for all versions, so it can't be offered as a
      // choice of its own.
      if (name === "") continue;
      const option = element("option", name);
      option.value = name;
      version.append(option);
    }
    if (choices.first_date) document.getElementById("from").value = choices.first_date;
    if (choices.last_date) document.getElementById("to").value = choices.last_date;
  } catch (failure) {
    document.getElementById("status").textContent = "The filters could not be read: " + failure.message;
  }
  document.getElementById("filters").addEventListener("submit", event => {
    // Without this the browser would submit the form itself and load a new page.
    event.preventDefault();
    refresh();
  });
  refresh();
}

// Waits for the document to be parsed, since the functions above look elements up by id without
// checking for null.
document.addEventListener("DOMContentLoaded", start);
