// The dashboard's only script. Record text goes in through textContent, never as markup.
(function () {
  "use strict";
  var svgNs = "http://www.w3.org/2000/svg";
  var keyField = document.getElementById("key");
  var statusLine = document.getElementById("status");

  // Null, undefined and NaN count as zero, so the result is always four decimals: 1.5 gives
  // "1.5000", null gives "0.0000".
  function money(v) { return (v || 0).toFixed(4); }

  function cell(row, text, numeric) {
    var td = document.createElement("td");
    // Only null and undefined become blank; a zero is still shown as "0".
    td.textContent = text === null || text === undefined ? "" : String(text);
    if (numeric) td.className = "num";
    row.appendChild(td);
  }

  // Replaces the table's body rows, so calling it again never piles up old ones. Cells follow the
  // order of columns, and a column's format function receives the raw value, null included.
  function fillTable(id, rows, columns) {
    var body = document.querySelector("#" + id + " tbody");
    body.textContent = "";
    rows.forEach(function (r) {
      var tr = document.createElement("tr");
      columns.forEach(function (c) { cell(tr, c.format ? c.format(r[c.key]) : r[c.key], !!c.numeric); });
      body.appendChild(tr);
    });
  }

  function svg(name, attrs, parent) {
    // SVG elements must be created in the SVG namespace; createElement would make unknown HTML
    // elements that do not draw.
    var e = document.createElementNS(svgNs, name);
    Object.keys(attrs).forEach(function (k) { e.setAttribute(k, attrs[k]); });
    parent.appendChild(e);
    return e;
  }

  // The summary lists only days with impressions; the chart shows every day of the window, so a
  // day without any (an outage, say) is a gap and not hidden. Days past today (a phone's clock) follow.
  function everyDay(days, count) {
    var dayMs = 86400000, byName = {}, all = [];
    days.forEach(function (d) { byName[d.name] = d; });
    // Days are counted from midnight UTC, where each lasts exactly dayMs, so no daylight-saving
    // change can skip or repeat one.
    var now = new Date(), today = Date.UTC(now.getUTCFullYear(), now.getUTCMonth(), now.getUTCDate());
    // Both ends are included: a count of 30 runs from 29 days ago through today.
    for (var t = today - (count - 1) * dayMs; t <= today; t += dayMs) {
      var name = new Date(t).toISOString().slice(0, 10);
      all.push(byName[name] || { name: name, impressions: 0, revenue: 0 });
      // Removing each placed day leaves only those outside the window, so the loop below adds no
      // day twice.
      delete byName[name];
    }
    days.forEach(function (d) { if (byName[d.name]) all.push(d); });
    return all;
  }

  function drawChart(summaryDays) {
    var chart = document.getElementById("chart");
    chart.textContent = "";
    var w = 760, h = 240, left = 40, right = 40, top = 16, bottom = 36;
    var plotW = w - left - right, plotH = h - top - bottom;
    svg("line", { x1: left, y1: top + plotH, x2: left + plotW, y2: top + plotH, "class": "axis" }, chart);
    if (summaryDays.length === 0) {
      svg("text", { x: left + 8, y: top + 20, "class": "label" }, chart).textContent = "no impressions yet";
      return;
    }
    var days = everyDay(summaryDays, 30);
    // The fallback to 1 keeps the divisions below from being 0/0 when every day is zero; the same
    // holds for revenue.
    var maxCount = Math.max.apply(null, days.map(function (d) { return d.impressions; })) || 1;
    var maxRevenue = Math.max.apply(null, days.map(function (d) { return d.revenue; })) || 1;
    var step = plotW / days.length, points = [];
    days.forEach(function (d, i) {
      // The plot is 240 - 16 - 36 = 188 high, so 50 impressions against a maximum of 200 give a
      // bar of 47. SVG's y grows downwards, hence its top at 16 + 188 - 47 = 157.
      var bh = plotH * d.impressions / maxCount;
      var x = left + i * step;
      if (d.impressions > 0) {
        var bar = svg("rect", { x: x + step * 0.15, y: top + plotH - bh, width: step * 0.7, height: bh, "class": "bar", "data-day": d.name, "data-slot": i, "data-impressions": d.impressions }, chart);
        svg("title", {}, bar).textContent = d.name + ": " + d.impressions + " impressions, " + money(d.revenue);
      }
      // Revenue is scaled to its own maximum, so line and bars share the height but not the unit.
      // The left label gives the top of the count scale, the right one that of revenue.
      var px = x + step / 2, py = top + plotH - plotH * d.revenue / maxRevenue;
      points.push(px + "," + py);
      svg("circle", { cx: px, cy: py, r: 3, "class": "dot" }, chart);
      // Thins the labels to about twelve at most: 30 days give a stride of 3, so ten labels. The
      // slice drops the year.
      if (days.length <= 12 || i % Math.ceil(days.length / 12) === 0)
        svg("text", { x: x + step / 2, y: h - 18, "text-anchor": "middle", "class": "label" }, chart).textContent = d.name.slice(5);
    });
    // Drawn after the loop because it needs every point; later SVG elements also paint over
    // earlier ones, so the line lies above the bars.
    svg("polyline", { points: points.join(" "), "class": "line" }, chart);
    svg("text", { x: 4, y: top + 8, "class": "label" }, chart).textContent = String(maxCount);
    svg("text", { x: w - 4, y: top + 8, "text-anchor": "end", "class": "label" }, chart).textContent = money(maxRevenue);
  }

  function show(s) {
    document.getElementById("total-impressions").textContent = String(s.impressions);
    document.getElementById("total-revenue").textContent = money(s.revenue);
    drawChart(s.days);
    var perGroup = [{ key: "name", format: function (v) { return v || "(none)"; } }, { key: "impressions", numeric: true }, { key: "revenue", numeric: true, format: money }];
    fillTable("networks", s.networks, perGroup);
    fillTable("formats", s.formats, perGroup);
    // A null revenue stays blank here, because money alone would turn it into "0.0000" and hide
    // the difference from a real zero.
    fillTable("latest", s.latest, [{ key: "receivedAt" }, { key: "mediation" }, { key: "impressionId" }, { key: "network" }, { key: "format" },
      { key: "revenue", numeric: true, format: function (v) { return v === null ? "" : money(v); } }, { key: "currency" }, { key: "country" }]);
    // The board is revealed last, so an error while filling it goes to load's catch with the board
    // still hidden on a first load.
    document.getElementById("board").hidden = false;
    statusLine.textContent = "";
  }

  function load(key) {
    fetch("/dashboard/summary", { headers: { "X-Access-Key": key }, cache: "no-store" })
      .then(function (r) {
        if (r.status === 401) throw new Error("the access key was not accepted");
        // Returning the inner promise makes its error reach the shared catch, which hides the
        // board and shows the message.
        if (!r.ok) return r.json().then(function (b) { throw new Error(b.message || ("HTTP " + r.status)); });
        return r.json();
      })
      .then(show)
      .catch(function (e) { document.getElementById("board").hidden = true; statusLine.textContent = e.message; });
  }

  document.getElementById("login").addEventListener("submit", function (e) {
    // Stops the browser from submitting the form itself, which would leave the page before the
    // fetch finished.
    e.preventDefault();
    load(keyField.value);
  });

  // The key lives in this page only; what an earlier version kept in session storage is removed.
  sessionStorage.removeItem("collector-key");
  // A key handed over in the fragment (never sent to the server; for automation, as the browser
  // keeps the address in its history) opens the board at once.
  var fragment = /(?:^#|&)key=([^&]*)/.exec(location.hash);
  if (fragment) {
    var given = decodeURIComponent(fragment[1]);
    // Takes the key out of the address bar before loading; using only pathname drops any query
    // string too.
    history.replaceState(null, "", location.pathname);
    load(given);
  } else {
    statusLine.textContent = "Enter the access key to see the figures.";
  }
})();
